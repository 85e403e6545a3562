using FlumboozleBirds.App;
using FlumboozleBirds.Desktop;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.SceneSetup;

if (!AppOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}

if (options.ShowHelp)
{
    Console.Write(AppOptions.HelpText);
    return 0;
}

var folders = DataFolders.Resolve(
    options.DataDir,
    Environment.GetEnvironmentVariable,
    Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
try
{
    folders.Create();
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Cannot create the data folders ({folders.ConfigDir}, {folders.DataDir}): {ex.Message}");
    return 1;
}

var log = new Log();
log.AddSink(new TextLogSink(Console.Out));
StreamWriter? logFile = null;
try
{
    logFile = new StreamWriter(folders.LogFile, append: false);
    log.AddSink(new TextLogSink(logFile));
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    log.Warning($"Cannot write the log file {folders.LogFile}; logging to the console only: {ex.Message}");
}

var seed = options.Seed ?? Random.Shared.Next();
log.Info($"Flumboozle Birds starting; seed {seed} (replay with --seed {seed}); settings in {folders.ConfigDir}, data in {folders.DataDir}.");

try
{
    using var host = new DesktopHost(
        new DesktopHostOptions { Seed = seed, FixedStep = options.ScreenshotPath is null ? null : 1f / 60f },
        log);

    using var backend = GameBackend.Connect(options.Server, folders, log);
    var settingsFile = Path.Combine(folders.ConfigDir, GameSettings.FileName);
    var game = GameStartup.Build(
        host,
        new GameSceneOptions
        {
            ContentDirectory = GameStartup.ContentDirectory,
            IsTestMode = options.TestMode,
            DataDirectory = folders.ConfigDir,
            BackendClient = backend.Client,
            GameSettingsFile = File.Exists(settingsFile) ? settingsFile : null,
        },
        options.Stage - 1);
    if (options.Stage > game.Stages.StageSequenceLists.Count)
    {
        log.Error($"There is no stage {options.Stage}: the game has {game.Stages.StageSequenceLists.Count} stages.");
        return 2;
    }

    if (options.Autoplay)
    {
        host.Input.Driver = new AutoplayBot(host.Scene);
    }

    if (options.ScreenshotPath is { } screenshot)
    {
        host.RunFrames(options.Frames);
        return host.TakeScreenshot(screenshot) ? 0 : 1;
    }

    host.Run();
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
    logFile?.Dispose();
}
