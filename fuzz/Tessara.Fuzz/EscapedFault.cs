namespace Tessara.Fuzz;

/// <summary>A reader answered an input in a way none of its callers expects: a fault, reported like an escaped exception.</summary>
public sealed class EscapedFault(string message) : Exception(message);
