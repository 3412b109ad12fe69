namespace Tessara.Server.Hosting;

/// <summary>
/// Settings of the stand-alone server: "appsettings.json" beside the program, environment variables starting
/// with "TESSARA__" (for example TESSARA__Server__SigningKey) and the command line.
/// </summary>
internal static class ServerSettings
{
    private static readonly Dictionary<string, string> Switches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["--urls"] = "Server:Urls",
        ["--data-dir"] = "Server:DataDirectory",
        ["--title-id"] = "Server:TitleId",
        ["--account"] = "Command:Account",
        ["--honor"] = "Grant:Honor",
        ["--gold"] = "Grant:Gold",
    };

    public static IConfigurationRoot Load(IEnumerable<string> args) =>
        new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables("TESSARA__")
            .AddCommandLine([.. args], Switches)
            .Build();

    /// <summary>The server's options; a value that is not of its setting's type is a <see cref="StartupFailure"/>.</summary>
    public static ServerOptions Bind(IConfiguration configuration)
    {
        var options = new ServerOptions();
        try
        {
            configuration.GetSection(ServerOptions.SectionName).Bind(options);
        }
        catch (InvalidOperationException e)
        {
            // The binder's message names the setting, its value and the type it wants, on one line.
            throw new StartupFailure(e.Message.Split('\n')[0].Trim(), StartupFailure.BadSetting, e);
        }
        if (string.IsNullOrWhiteSpace(options.PostgresConnectionString))
            options.PostgresConnectionString = configuration.GetConnectionString("Postgres");
        return options;
    }

    public static void ConfigureConsoleLogging(ILoggingBuilder logging, IConfiguration configuration)
    {
        logging.AddSimpleConsole(console => console.SingleLine = true);
        logging.SetMinimumLevel(LogLevel.Information);
        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // The room runtime reports its start-up configuration at length; its warnings and errors are what matter.
        logging.AddFilter("Orleans", LogLevel.Warning);
        // Its placement retries report every attempt through their resilience library, also at information level.
        logging.AddFilter("Polly", LogLevel.Warning);
        logging.AddConfiguration(configuration.GetSection("Logging"));
    }
}
