using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Game.Tests;

/// <summary>The real game scene on a headless host, with every log line kept for the test to read.</summary>
public sealed class GameFixture
{
    /// <param name="playerCanDie">
    /// Most tests play games longer than the bird's fall to the ground lasts; only where this is set
    /// does the ground or an enemy kill the player bird.
    /// </param>
    /// <param name="stage">A stage index the first loaded profile starts, as the app's practice option asks for it.</param>
    /// <param name="ads">The ad service; none by default, as for a game that plays offline.</param>
    /// <param name="beforeFirstFrame">Changes to the built scene that its managers' first frame must already see.</param>
    public GameFixture(int seed = 1, float step = HeadlessHost.DefaultStep, bool testMode = true, string? contentDirectory = null, bool playerCanDie = false,
        int? stage = null, IAdsClient? ads = null, Action<GameScene>? beforeFirstFrame = null)
    {
        Log = new MemoryLogSink();
        var log = new Log { MinimumLevel = LogLevel.Debug };
        log.AddSink(Log);
        Host = new HeadlessHost(seed, step, log);
        Game = GameSceneBuilder.Build(Host, new GameSceneOptions
        {
            ContentDirectory = WithDefaultContent(contentDirectory),
            IsTestMode = testMode,
            Stage = stage,
            AdsClient = ads,
        });

        Game.Play.Player.body_parts[(int)GameUnitAI.body_parts_name.Sensor].GetComponent<Sensor>()!.Enabled = playerCanDie;
        beforeFirstFrame?.Invoke(Game);

        // The managers register their listeners on their first frame.
        Host.RunFrame();
    }

    public static string DefaultContentDirectory => Path.Combine(AppContext.BaseDirectory, "Content");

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

    /// <summary>A content folder made by a test holds the file it is about; the others come from the game's own.</summary>
    private static string WithDefaultContent(string? contentDirectory)
    {
        if (contentDirectory is null)
        {
            return DefaultContentDirectory;
        }

        foreach (var file in Directory.GetFiles(DefaultContentDirectory, "*.json"))
        {
            var target = Path.Combine(contentDirectory, Path.GetFileName(file));
            if (!File.Exists(target))
            {
                File.Copy(file, target);
            }
        }

        return contentDirectory;
    }
}
