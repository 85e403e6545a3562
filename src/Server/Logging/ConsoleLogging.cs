using FlumboozleBirds.Server.Startup;
using Microsoft.Extensions.Logging.Console;

namespace FlumboozleBirds.Server.Logging;

/// <summary>
/// The standalone server's console log, setting "Server:LogFormat": Text (one readable line per entry) or Json (one JSON
/// object per line, for a log collector). Both stamp every line in UTC and carry the request id of a request's lines.
/// </summary>
internal static class ConsoleLogging
{
    public const string TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    public static void Configure(WebApplicationBuilder builder)
    {
        var format = builder.Configuration["Server:LogFormat"] ?? "Text";
        builder.Logging.ClearProviders();
        // The request's own scope carries its id; the trace ids of the framework's activities would only repeat it at length.
        builder.Logging.Configure(options => options.ActivityTrackingOptions = ActivityTrackingOptions.None);
        if (format.Equals("Json", StringComparison.OrdinalIgnoreCase))
        {
            builder.Logging.AddJsonConsole(json =>
            {
                json.UseUtcTimestamp = true;
                json.TimestampFormat = TimestampFormat;
                json.IncludeScopes = true;
            });
        }
        else if (format.Equals("Text", StringComparison.OrdinalIgnoreCase))
        {
            builder.Logging.AddConsole(console => console.FormatterName = TextLogFormatter.FormatterName)
                .AddConsoleFormatter<TextLogFormatter, ConsoleFormatterOptions>();
        }
        else
        {
            throw new StartupFailedException($"Server:LogFormat is '{format}': set it to Text or Json");
        }
    }
}
