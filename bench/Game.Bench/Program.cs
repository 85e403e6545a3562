using System.Diagnostics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.SceneSetup;

// Headless games with the full enemy pool played by the autoplay bot.
//   (no option)  arcade games one after another, as the window runs them: simulated seconds per
//                wall-clock second, and managed bytes a frame allocates once play is steady;
//   --scores     the bot's arcade scores over 200 seeds;
//   --stages     the bot's win rate of every shipped stage over 100 seeds.
const float WarmUpSeconds = 60f;
const float MeasuredSeconds = 1200f;
const int ScoreSeeds = 200;
const int StageSeeds = 100;
const float MaxGameSeconds = 1800f;

var content = Path.Combine(AppContext.BaseDirectory, "Content");
return args.FirstOrDefault() switch
{
    "--scores" => Scores(),
    "--stages" => Stages(),
    _ => Throughput(),
};

int Throughput()
{
    var (host, game, errors) = NewGame(seed: 2026);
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

    Console.WriteLine($"Arcade games with the bot and a pool of {EnemyModeManager.Instance!.Enemies.Count} enemies, {frames} frames at {1f / host.Step:F0} Hz after a {WarmUpSeconds:F0} s warm-up:");
    Console.WriteLine($"  simulated {simulated:F0} s in {clock.Elapsed.TotalSeconds:F2} s: {simulated / clock.Elapsed.TotalSeconds:F0}x real time ({clock.Elapsed.TotalMilliseconds * 1000 / frames:F1} us per frame); {games - gamesBefore} games ended");
    Console.WriteLine($"  managed bytes per frame: median {perFrame[frames / 2]}, 99th percentile {perFrame[frames * 99 / 100]}, max {perFrame[^1]}, mean {total / (double)frames:F1}; {100.0 * quiet / frames:F1} % of frames allocate nothing");
    return Report(errors);
}

int Scores()
{
    var scores = new int[ScoreSeeds];
    var errors = 0;
    Parallel.For(0, ScoreSeeds, seed =>
    {
        var (score, _, errorCount) = Play(seed + 1, GameModeTypes.Arcade, 0);
        scores[seed] = score;
        Interlocked.Add(ref errors, errorCount);
    });
    Array.Sort(scores);
    Console.WriteLine($"Arcade scores of the bot over {ScoreSeeds} seeds: median {scores[ScoreSeeds / 2]}, quartiles {scores[ScoreSeeds / 4]} and {scores[ScoreSeeds * 3 / 4]}, lowest {scores[0]}, highest {scores[^1]}; errors logged: {errors}");
    return errors == 0 ? 0 : 1;
}

int Stages()
{
    var (_, probe, _) = NewGame(seed: 1);
    var stageCount = probe.Stages.StageSequenceLists.Count;
    var wins = new int[stageCount];
    var errors = 0;
    Parallel.For(0, stageCount * StageSeeds, n =>
    {
        var (_, result, errorCount) = Play(n % StageSeeds + 1, GameModeTypes.Stage, n / StageSeeds);
        if (result == GameModeResultTypes.Win)
        {
            Interlocked.Increment(ref wins[n / StageSeeds]);
        }

        Interlocked.Add(ref errors, errorCount);
    });
    Console.WriteLine($"Stage wins of the bot over {StageSeeds} seeds:");
    for (var i = 0; i < stageCount; i++)
    {
        Console.WriteLine($"  stage {i + 1,2}: {100.0 * wins[i] / StageSeeds,5:F1} %");
    }

    Console.WriteLine($"  errors logged: {errors}");
    return errors == 0 ? 0 : 1;
}

(int Score, GameModeResultTypes Result, int Errors) Play(int seed, GameModeTypes mode, int stage)
{
    var (host, game, errors) = NewGame(seed);
    var ended = false;
    game.Events.AddListener(GameEvents.OnGameEnd, () => ended = true);
    host.RunFrame();
    Init(game, mode, stage);
    host.RunUntil(() => ended, MaxGameSeconds);
    return (game.Play.Score.CurrentScore, ended ? game.Modes.GameModeResult : GameModeResultTypes.None, errors.Entries.Count);
}

(HeadlessHost Host, GameScene Game, MemoryLogSink Errors) NewGame(int seed)
{
    var errors = new MemoryLogSink();
    var log = new Log { MinimumLevel = LogLevel.Error };
    log.AddSink(errors);
    var host = new HeadlessHost(seed, log: log);
    var game = GameSceneBuilder.Build(host, new GameSceneOptions { ContentDirectory = content });
    host.Input.Driver = new AutoplayBot(host.Scene);
    return (host, game, errors);
}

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
