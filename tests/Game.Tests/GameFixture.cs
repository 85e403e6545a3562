using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Game.Tests;

/// <summary>The real game scene on a headless host, with every log line kept for the test to read.</summary>
public sealed class GameFixture
{
    public GameFixture(int seed = 1, float step = HeadlessHost.DefaultStep, bool testMode = true, string? contentDirectory = null)
    {
        Log = new MemoryLogSink();
        var log = new Log { MinimumLevel = LogLevel.Debug };
        log.AddSink(Log);
        Host = new HeadlessHost(seed, step, log);
        Game = GameSceneBuilder.Build(Host.Scene, new GameSceneOptions
        {
            ContentDirectory = contentDirectory ?? Path.Combine(AppContext.BaseDirectory, "Content"),
            IsTestMode = testMode,
        });

        // The managers register their listeners on their first frame.
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }

    public GameScene Game { get; }

    public MemoryLogSink Log { get; }

    public IEnumerable<string> Errors => Log.AtLeast(LogLevel.Error).Select(e => e.Message);

    /// <summary>Records every dispatch of the named phase events, in order.</summary>
    public List<string> RecordEvents(params string[] names)
    {
        var seen = new List<string>();
        foreach (var name in names)
        {
            Game.Events.AddListener(name, () => seen.Add(name));
        }

        return seen;
    }

    /// <summary>Records every delivery of the named messages, in order.</summary>
    public List<string> RecordMessages(params string[] names)
    {
        var seen = new List<string>();
        foreach (var name in names)
        {
            Host.Scene.Messages.AddListener(this, name, m => seen.Add(m.Name));
        }

        return seen;
    }

    /// <summary>Opens the tutorial screen of a new game of the given mode.</summary>
    public void InitGame(GameModeTypes mode = GameModeTypes.Arcade, int stage = 0)
    {
        Game.Modes.SetCurrentGameMode(mode);
        Game.Stages.CurrentStage = stage;
        Game.Modes.InitGameMode();
    }
}
