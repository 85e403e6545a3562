using FlumboozleBirds.Server;

// Standalone server: settings from appsettings.json beside the binary, environment variables and the command line.
var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
builder.Logging.ClearProviders();
builder.Logging.AddJsonConsole(json => json.UseUtcTimestamp = true);
var app = ServerApp.Build(builder, TimeProvider.System);
await app.RunAsync();
