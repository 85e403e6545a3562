using System.Diagnostics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Bench;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.SceneSetup;

// Headless games with the full enemy pool played by a bot: the planning autoplay bot, or with
// "--bot human" the human-like one (a person's reaction time, tap rate and sight).
//   (no option)    arcade games one after another, as the window runs them: simulated seconds per
//                  wall-clock second, and managed bytes a frame allocates once play is steady;
//   --scores       the bot's arcade scores and times alive over 200 seeds;
//   --stages       the bot's win rate of every shipped stage over 100 seeds;
//   --curves PATH  both of these for both bots, drawn as one picture at PATH (PNG).
const float WarmUpSeconds = 60f;
const float MeasuredSeconds = 1200f;
const int ScoreSeeds = 200;
const int StageSeeds = 100;
const float MaxGameSeconds = 1800f;

var content = Path.Combine(AppContext.BaseDirectory, "Content");
var botOption = Array.IndexOf(args, "--bot");
var bot = botOption >= 0 && botOption + 1 < args.Length ? BotKindOf(args[botOption + 1]) : BotKind.Planner;
return args.FirstOrDefault() switch
{
    "--scores" => PrintScores(bot),
    "--stages" => PrintStages(bot),
    "--curves" when args.Length > 1 => Curves(args[1]),
    _ => Throughput(),
};

int Throughput()
{
    var (host, game, errors) = NewGame(bot, seed: 2026);
    var games = 0;
    game.Events.AddListener(GameEvents.OnGameEnd, () =>
    {
        games++;
        Init(game, GameModeTypes.Arcade, 0);
    });
    host.RunFrame();
    Init(game, GameModeTypes.Arcade, 0);

    host.AdvanceSeconds(WarmUpSeconds);
    var frames = (int)(MeasuredSeconds / host.Step);
    var perFrame = new long[frames];
    var gamesBefore = games;
    var simulatedStart = host.Scene.Clock.Time;
    var totalBefore = GC.GetAllocatedBytesForCurrentThread();
    var clock = Stopwatch.StartNew();
    for (var i = 0; i < frames; i++)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrame();
        perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    clock.Stop();
    var simulated = host.Scene.Clock.Time - simulatedStart;
    var total = GC.GetAllocatedBytesForCurrentThread() - totalBefore;
    Array.Sort(perFrame);
    var quiet = Array.FindAll(perFrame, b => b == 0).Length;

    Console.WriteLine($"Arcade games with the {bot.Describe()} and a pool of {EnemyModeManager.Instance!.Enemies.Count} enemies, {frames} frames at {1f / host.Step:F0} Hz after a {WarmUpSeconds:F0} s warm-up:");
    Console.WriteLine($"  simulated {simulated:F0} s in {clock.Elapsed.TotalSeconds:F2} s: {simulated / clock.Elapsed.TotalSeconds:F0}x real time ({clock.Elapsed.TotalMilliseconds * 1000 / frames:F1} us per frame); {games - gamesBefore} games ended");
    Console.WriteLine($"  managed bytes per frame: median {perFrame[frames / 2]}, 99th percentile {perFrame[frames * 99 / 100]}, max {perFrame[^1]}, mean {total / (double)frames:F1}; {100.0 * quiet / frames:F1} % of frames allocate nothing");
    return Report(errors);
}

int PrintScores(BotKind kind)
{
    var arcade = Scores(kind);
    Console.WriteLine(arcade.Describe());
    return arcade.Errors == 0 ? 0 : 1;
}

int PrintStages(BotKind kind)
{
    var stages = Stages(kind);
    Console.WriteLine(stages.Describe());
    return stages.Errors == 0 ? 0 : 1;
}

int Curves(string path)
{
    var planner = (Scores(BotKind.Planner), Stages(BotKind.Planner));
    var human = (Scores(BotKind.Human), Stages(BotKind.Human));
    foreach (var (arcade, stages) in new[] { planner, human })
    {
        Console.WriteLine(arcade.Describe());
        Console.WriteLine(stages.Describe());
    }

    CurvesPlot.Save(path, planner, human);
    Console.WriteLine($"Curves drawn to {path}");
    return planner.Item1.Errors + planner.Item2.Errors + human.Item1.Errors + human.Item2.Errors == 0 ? 0 : 1;
}

ArcadeCurve Scores(BotKind kind)
{
    var scores = new int[ScoreSeeds];
    var alive = new double[ScoreSeeds];
    var errors = 0;
    Parallel.For(0, ScoreSeeds, seed =>
    {
        var game = Play(kind, seed + 1, GameModeTypes.Arcade, 0);
        scores[seed] = game.Score;
        alive[seed] = game.SecondsAlive;
        Interlocked.Add(ref errors, game.Errors);
    });
    return new ArcadeCurve(kind, scores, alive, errors);
}

StageCurve Stages(BotKind kind)
{
    var (_, probe, _) = NewGame(BotKind.Planner, seed: 1);
    var stageCount = probe.Stages.StageSequenceLists.Count;
    var wins = new int[stageCount];
    var errors = 0;
    Parallel.For(0, stageCount * StageSeeds, n =>
    {
        var game = Play(kind, n % StageSeeds + 1, GameModeTypes.Stage, n / StageSeeds);
        if (game.Result == GameModeResultTypes.Win)
        {
            Interlocked.Increment(ref wins[n / StageSeeds]);
        }

        Interlocked.Add(ref errors, game.Errors);
    });
    return new StageCurve(kind, wins.Select(w => w / (double)StageSeeds).ToArray(), StageSeeds, errors);
}

(int Score, double SecondsAlive, GameModeResultTypes Result, int Errors) Play(BotKind kind, int seed, GameModeTypes mode, int stage)
{
    var (host, game, errors) = NewGame(kind, seed);
    var ended = false;
    double turnStart = 0d, turnEnd = 0d;
    game.Events.AddListener(GameEvents.OnTurnStart, () => turnStart = host.Scene.Clock.Time);
    game.Events.AddListener(GameEvents.OnTurnEnd, () => turnEnd = host.Scene.Clock.Time);
    game.Events.AddListener(GameEvents.OnGameEnd, () => ended = true);
    host.RunFrame();
    Init(game, mode, stage);
    host.RunUntil(() => ended, MaxGameSeconds);
    return (game.Play.Score.CurrentScore, turnEnd - turnStart, ended ? game.Modes.GameModeResult : GameModeResultTypes.None, errors.Entries.Count);
}

(HeadlessHost Host, GameScene Game, MemoryLogSink Errors) NewGame(BotKind kind, int seed)
{
    var errors = new MemoryLogSink();
    var log = new Log { MinimumLevel = LogLevel.Error };
    log.AddSink(errors);
    var host = new HeadlessHost(seed, log: log);
    var game = GameSceneBuilder.Build(host, new GameSceneOptions { ContentDirectory = content });
    host.Input.Driver = kind == BotKind.Human ? new HumanLikeBot(host.Scene) : new AutoplayBot(host.Scene);
    return (host, game, errors);
}

static BotKind BotKindOf(string name) => name switch
{
    "human" => BotKind.Human,
    "planner" => BotKind.Planner,
    _ => throw new ArgumentException($"--bot takes 'planner' or 'human', not '{name}'."),
};

static void Init(GameScene game, GameModeTypes mode, int stage)
{
    game.Modes.SetCurrentGameMode(mode);
    game.Stages.CurrentStage = stage;
    game.Modes.InitGameMode();
}

static int Report(MemoryLogSink errors)
{
    Console.WriteLine($"  errors logged: {errors.Entries.Count}");
    foreach (var entry in errors.Entries.Take(5))
    {
        Console.WriteLine($"    {entry.Message}");
    }

    return errors.Entries.Count == 0 ? 0 : 1;
}
