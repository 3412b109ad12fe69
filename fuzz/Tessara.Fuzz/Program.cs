/*
 * Passes the arguments and console writers to FuzzCommand, whose awaited result becomes the
 * process's exit code.
 */
using Tessara.Fuzz;

return await FuzzCommand.RunAsync(args, Console.Out, Console.Error);
