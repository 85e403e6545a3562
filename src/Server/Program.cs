using FlumboozleBirds.Backend.Ads;
using FlumboozleBirds.Server;
using FlumboozleBirds.Server.Logging;
using FlumboozleBirds.Server.Startup;

// The operator's ad report reads the database and exits; it starts no server.
if (args is [AdStatisticsCommand.Name, .. var reportArgs])
{
    return AdStatisticsCommand.Run(reportArgs, Console.Out, Console.Error);
}

// Standalone server: settings from appsettings.json beside the binary, environment variables and the command line.
var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
WebApplication app;
try
{
    ConsoleLogging.Configure(builder);
    app = ServerApp.Build(builder, TimeProvider.System);
}
catch (AdContentException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
// A setting that cannot be read or used (InvalidOperationException names it) counts as a failed start too.
catch (Exception failure) when (failure is StartupFailedException or InvalidOperationException)
{
    // One line an operator can act on, instead of a stack trace.
    Console.Error.WriteLine($"Flumboozle Birds server cannot start: {failure.Message.ReplaceLineEndings(" ")}");
    return 1;
}
await app.RunAsync();
return 0;
