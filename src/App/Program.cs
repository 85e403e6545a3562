using FlumboozleBirds.App;
using FlumboozleBirds.Desktop;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.SceneSetup;

// Frames the window keeps running after it was closed, for the backend's last answers (half a second).
const int FramesForLastRequests = 30;

// The window's icon, drawn at every start: small, since the task bar shows it small and scales it well.
const int WindowIconSize = 64;

ParentConsole.Attach();

// A reminder timer of the user's systemd runs the app like this: show the reminder, open nothing.
if (args is [ReminderCommand.Option, var reminderTitle, var reminderText])
{
    var reminderLog = new Log();
    reminderLog.AddSink(new TextLogSink(Console.Error));
    return ReminderCommand.Run(reminderTitle, reminderText, reminderLog);
}

if (!AppOptions.TryParse(args, out var options, out var error))
{
    return Refuse(error);
}

if (options.ShowHelp)
{
    Console.Write(AppOptions.HelpText);
    return 0;
}

if (options.ShowVersion)
{
    Console.WriteLine(AppVersion.Current);
    return 0;
}

// A replay is watched in a window of its own: no data folder, no backend, nothing stored.
if (options.ReplayFile is not null)
{
    var replayLog = new Log();
    replayLog.AddSink(new TextLogSink(Console.Out));
    using var replaySignals = new ShutdownSignals(replayLog);
    try
    {
        return ReplayCommand.Run(options, replayLog, replaySignals.Stopping);
    }
    catch (NoDisplayException ex)
    {
        replayLog.Error(ex.Message);
        return 1;
    }
    catch (ContentException ex)
    {
        replayLog.Error($"A content file of the game cannot be used: {ex.Message}");
        return 1;
    }
}

// Every option is checked before anything opens.
if (options.Stage is not null)
{
    try
    {
        if (options.CheckAgainstContent(GameStartup.StageCount()) is { } refused)
        {
            return Refuse(refused);
        }
    }
    catch (ContentException ex)
    {
        Console.Error.WriteLine($"A content file of the game cannot be used: {ex.Message}");
        return 1;
    }
}

var folders = DataFolders.Resolve(
    options.DataDir,
    options.Autoplay,
    Environment.GetEnvironmentVariable,
    Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
try
{
    folders.Create();
    if (options.ScreenshotPath is { } shot)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(shot))!);
    }
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Cannot create the folders the game needs: {ex.Message}");
    return 1;
}

// Taken before the log file is opened: a second copy must not rotate the first one's log either.
using var folderLock = DataFolderLock.TryTake(folders.DataDir);
if (folderLock is null)
{
    Console.Error.WriteLine($"Flumboozle Birds is already running with the data folder {folders.DataDir}.");
    return 1;
}

var log = new Log();
log.AddSink(new TextLogSink(Console.Out));
RotatingLogFile? logFile = null;
try
{
    logFile = RotatingLogFile.Open(folders.LogFile);
    log.AddSink(logFile);
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    log.Warning($"Cannot write the log file {folders.LogFile}; logging to the console only: {ex.Message}");
}

using var signals = new ShutdownSignals(log);
var seed = options.Seed ?? Random.Shared.Next();
log.Info($"Flumboozle Birds starting; version {AppVersion.Current.Label}; seed {seed} (replay with --seed {seed}); settings in {folders.ConfigDir}, data in {folders.DataDir}.");

// What needs no window is made on other threads while the window opens: the content and sounds, the
// backend's clients (its embedded server is held), and the look for the user's systemd, which runs a program.
var assets = Task.Run(() => GameStartup.LoadAssets(folders));
var backendMade = Task.Run(() => GameBackend.Connect(options.Server, folders, log, startLater: true));
var remindersMade = Task.Run(() => DesktopReminders.Create(options, folders, log));
DesktopHost? host = null;
try
{
    // The window opens first and shows its first frame at once; the embedded server waits for the
    // game's own first picture, as it would otherwise share the processor with both.
    host = new DesktopHost(
        new DesktopHostOptions
        {
            Seed = seed,
            FixedStep = options.ScreenshotPath is null ? null : 1f / 60f,
            PlacementFile = folders.WindowPlacementFile,
            Fullscreen = options.Fullscreen,
            Background = GameStartup.Backdrop,
            Icon = new BirdIcon().Render(WindowIconSize),
        },
        log);
    using var closeOnSignal = signals.Stopping.Register(host.RequestClose);

    var backend = backendMade.GetAwaiter().GetResult();
    host.Reminders = remindersMade.GetAwaiter().GetResult().Scheduler;

    var game = GameStartup.Build(host, GameStartup.SceneOptions(options, folders, backend.Client, backend.Ads, backend.Address), assets.GetAwaiter().GetResult(), options.Stage - 1);
    if (options.Autoplay)
    {
        host.InputDriver = new AutoplayBot(host.Scene);
    }

    // The first frame shows the game; the log-in it sends waits for the server started after it.
    host.RunFrames(1);
    backend.StartServer();

    if (options.ScreenshotPath is { } screenshot)
    {
        host.RunFrames(options.Frames - 1);
        if (signals.Stopping.IsCancellationRequested)
        {
            log.Info("Closed before the screenshot was taken.");
            return 0;
        }

        return host.TakeScreenshot(screenshot) ? 0 : 1;
    }

    host.Run();
    log.Info("Closing.");
    GameStartup.FinishBackendRequests(host, game, FramesForLastRequests);
    return 0;
}
catch (NoDisplayException ex)
{
    log.Error(ex.Message);
    return 1;
}
catch (ContentException ex)
{
    log.Error($"A content file of the game cannot be used: {ex.Message}");
    return 1;
}
catch (Exception ex)
{
    log.Error($"Flumboozle Birds stopped: {ex}");
    return 1;
}
finally
{
    // The window goes first, so the game is seen to close at once; then the server stops.
    host?.Dispose();
    DisposeWhenMade(backendMade);
    DisposeWhenMade(remindersMade);
    log.Info("Flumboozle Birds closed.");
    logFile?.Dispose();
}

// What was made beside the window is closed however the start went; a making that failed (logged where
// the start waited for it) has nothing to close.
static void DisposeWhenMade<T>(Task<T> made)
    where T : IDisposable
{
    Task.WhenAny(made).Wait();
    if (made.IsCompletedSuccessfully)
    {
        made.Result.Dispose();
    }
}

static int Refuse(string reason)
{
    Console.Error.WriteLine(reason);
    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}
