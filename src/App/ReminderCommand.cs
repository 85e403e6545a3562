using System.Text;
using FlumboozleBirds.Desktop.Services;
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.App;

/// <summary>
/// What a reminder timer of the user's systemd runs when it is due: the app itself, with
/// <see cref="Option"/> and the reminder's title and text in base64. It shows the notification and exits
/// without opening a window.
/// </summary>
public static class ReminderCommand
{
    public const string Option = "--show-reminder";
    public const string AppName = "Flumboozle Birds";

    /// <summary>This app as a command line: its own program, or the .NET host with the app's assembly.</summary>
    public static IReadOnlyList<string> CommandLine()
    {
        var program = Environment.ProcessPath ?? throw new InvalidOperationException("The app's own program is not known.");
        var entry = typeof(ReminderCommand).Assembly.Location;
        return Path.GetFileNameWithoutExtension(program) == "dotnet" ? [program, entry, Option] : [program, Option];
    }

    /// <summary>Shows the reminder; 0 when it was handed to the notification service or logged as not shown, 2 for arguments that are not base64.</summary>
    public static int Run(string title64, string text64, Log log)
    {
        string title;
        string text;
        try
        {
            title = Encoding.UTF8.GetString(Convert.FromBase64String(title64));
            text = Encoding.UTF8.GetString(Convert.FromBase64String(text64));
        }
        catch (FormatException)
        {
            log.Error($"{Option} takes the title and the text in base64.");
            return 2;
        }

        var address = FreedesktopNotifier.SessionBusAddress(Environment.GetEnvironmentVariable, File.Exists);
        using var notifier = new FreedesktopNotifier(address, AppName, log);
        notifier.NotifyAsync(title, text).GetAwaiter().GetResult();
        return 0;
    }
}
