using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Bench;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.SceneSetup;

// Headless games with the full enemy pool played by a bot: the planning autoplay bot, or with
// "--bot human" the human-like one (a person's reaction time, tap rate and sight).
//   (no option)    arcade games one after another, as the window runs them (a local store saved at
//                  every turn's end), played by the bot and
//                  then by a fixed script of taps (no bot), beside the floor of the bare headless
//                  host stepping an empty scene: simulated seconds per wall-clock second, and the
//                  managed bytes frames allocate, the first game's end and every frame after it;
//                  exits non-zero when a target is missed (2000x real time with a bot, 4000x with
//                  the script, nothing allocated after the first game's end, and that end no more
//                  than a later one);
//   --no-bot       the same with the scripted taps only;
//   --scores       the bot's arcade scores and times alive over 200 seeds;
//   --stages       the bot's win rate of every shipped stage over 100 seeds;
//   --curves PATH  both of these for both bots, drawn as one picture at PATH (PNG);
//   --allocations  where the frames after the first game allocate: the call stacks of the bot's
//                  games (or with --no-bot the script's), from a traced run of its own.
const float MeasuredSeconds = 1200f;

// Measured stretches of each kind: the median one's speed is taken, so one stretch slowed by
// another process on the machine does not decide a target.
const int MeasuredStretches = 3;
const double BotTarget = 2000d;
const double ScriptTarget = 4000d;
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
    AllocationTrace.Option when AllocationTrace.IsTracedRun => TracedRun(args.Contains("--no-bot") ? BotKind.Script : bot),
    AllocationTrace.Option => AllocationTrace.Run(args),
    _ when args.Contains("--no-bot") => Throughput([BotKind.Script]),
    _ => Throughput([bot, BotKind.Script]),
};

int Throughput(BotKind[] kinds)
{
    var floor = Floor();

    // The runtime's own first-time work (its type-check caches grow as new pairs of types are met) is
    // the process's, not a scene's: one game in a scene of its own pays it, so the first game end of
    // each measured scene shows what the game itself does the first time.
    Play(kinds[0], seed: 1, GameModeTypes.Arcade, 0);
    var missed = new List<string>();
    foreach (var kind in kinds)
    {
        var (rate, failures) = ArcadeThroughput(kind, floor);
        var target = kind == BotKind.Script ? ScriptTarget : BotTarget;
        if (rate < target)
        {
            missed.Add($"the {kind.Describe()} ran at {rate:F0}x real time, short of {target:F0}x");
        }

        missed.AddRange(failures.Select(failure => $"the {kind.Describe()}: {failure}"));
    }

    foreach (var miss in missed)
    {
        Console.WriteLine($"Target missed: {miss}");
    }

    return missed.Count == 0 ? 0 : 1;
}

// The bare headless host stepping an empty scene: what a frame costs before the game adds anything.
double Floor()
{
    var host = new HeadlessHost(seed: 2026);
    long Frame()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    var warmUp = FrameMeter.WarmUp(Frame, () => true);
    var frames = (int)(MeasuredSeconds / host.Step);
    var rates = new double[MeasuredStretches];
    var bytes = new long[frames];
    for (var i = 0; i < MeasuredStretches; i++)
    {
        rates[i] = MeasuredSeconds / FrameMeter.Measure(Frame, bytes).Wall.TotalSeconds;
    }

    var rate = Median(rates);
    var microseconds = host.Step * 1e6 / rate;
    Console.WriteLine($"Floor, the bare headless host stepping an empty scene: {microseconds:F2} us per frame, {rate:F0}x real time ({Stretches(rates)}), after a {warmUp.Describe(host.Step)}");
    return microseconds;
}

(double Rate, List<string> Failures) ArcadeThroughput(BotKind kind, double floor)
{
    // With a local store, as the app plays: every turn's end saves it. In memory where the system
    // offers a folder there (Linux), so what is timed is the game's work for the save and not the
    // disk's flush.
    const string MemoryFolder = "/dev/shm";
    var store = Directory.Exists(MemoryFolder)
        ? Directory.CreateDirectory(Path.Combine(MemoryFolder, $"flumboozle-bench-{Environment.ProcessId}-{kind}"))
        : Directory.CreateTempSubdirectory("flumboozle-bench-");
    try
    {
        return ArcadeThroughputIn(kind, floor, store.FullName);
    }
    finally
    {
        store.Delete(recursive: true);
    }
}

// The games of the traced run: one game in a scene of its own as the measured run plays it, then
// games with a local store from the first game's end on, between the marks the trace is read by.
int TracedRun(BotKind kind)
{
    Play(kind, seed: 1, GameModeTypes.Arcade, 0);
    var store = Directory.CreateTempSubdirectory("flumboozle-bench-");
    try
    {
        var (host, game, errors) = NewGame(kind, seed: 2026, store.FullName);
        var run = new ArcadeRun(host, game);
        while (run.GamesEnded == 0)
        {
            run.Frame();
        }

        // Kept in an array made before the marks, so the run's own counting allocates nothing between them.
        var perFrame = new long[(int)(MeasuredSeconds / host.Step)];
        TraceMarks.Log.Measuring();
        for (var i = 0; i < perFrame.Length; i++)
        {
            perFrame[i] = run.Frame();
        }

        TraceMarks.Log.Done();
        var sizes = perFrame.Where(bytes => bytes > 0).GroupBy(bytes => bytes).OrderBy(size => size.Key).Select(size => $"{size.Key} B ({size.Count()})");
        Console.WriteLine($"Traced {run.FramesAfterFirstEnd} frames after the first game with the {kind.Describe()}, {run.GamesEnded - 1} games: {run.AllocatingFramesAfterFirstEnd} allocate, at most {run.MaxBytesAfterFirstEnd} B; frames by what they allocate: {string.Join(", ", sizes)}");
        return Report(errors);
    }
    finally
    {
        store.Delete(recursive: true);
    }
}

(double Rate, List<string> Failures) ArcadeThroughputIn(BotKind kind, double floor, string dataDirectory)
{
    var (host, game, errors) = NewGame(kind, seed: 2026, dataDirectory);
    var input = new TimedInput(host.Input.Driver!);
    host.Input.Driver = input;
    var run = new ArcadeRun(host, game);
    var warmUp = FrameMeter.WarmUp(run.Frame, () => run.GamesEnded > 0);
    var stretch = (int)(MeasuredSeconds / host.Step);
    var frames = MeasuredStretches * stretch;
    var perFrame = new long[frames];
    var rates = new double[MeasuredStretches];
    var compiled = 0L;
    var gamesBefore = run.GamesEnded;
    input.Reset();
    for (var i = 0; i < MeasuredStretches; i++)
    {
        var simulatedStart = host.Scene.Clock.Time;
        var (wall, jitted) = FrameMeter.Measure(run.Frame, perFrame.AsSpan(i * stretch, stretch));
        rates[i] = (host.Scene.Clock.Time - simulatedStart) / wall.TotalSeconds;
        compiled += jitted;
    }

    var rate = Median(rates);
    var microseconds = host.Step * 1e6 / rate;
    var thinking = input.Spent.TotalMilliseconds * 1000d / frames;
    var total = perFrame.Sum();
    var allocating = perFrame.Count(b => b > 0);
    Array.Sort(perFrame);

    Console.WriteLine($"Arcade games with the {kind.Describe()} and a pool of {EnemyModeManager.Instance!.Enemies.Count} enemies at {1f / host.Step:F0} Hz:");
    Console.WriteLine($"  {warmUp.Describe(host.Step)}");
    Console.WriteLine($"  measured {MeasuredStretches} stretches of {stretch} frames ({MeasuredSeconds:F0} s simulated each): {rate:F0}x real time ({Stretches(rates)}), {microseconds:F1} us per frame ({microseconds / floor:F0}x the floor); {run.GamesEnded - gamesBefore} games ended; {compiled} methods compiled meanwhile");
    Console.WriteLine($"  time in the input source, the {kind.Describe()}: {thinking:F2} us per frame, {100d * thinking / microseconds:F1} % of the median frame");
    Console.WriteLine($"  managed bytes per measured frame: median {perFrame[frames / 2]}, 99th percentile {perFrame[frames * 99 / 100]}, max {perFrame[^1]}, mean {total / (double)frames:F1}; {allocating} of {frames} frames allocate");
    Console.WriteLine($"  the first game's end: {run.FirstEndBytes} B on its frame, a later one's at most {run.MaxLaterEndBytes} B; after it {run.AllocatingFramesAfterFirstEnd} of {run.FramesAfterFirstEnd} frames allocate, at most {run.MaxBytesAfterFirstEnd} B");
    var failures = new List<string>();
    if (run.AllocatingFramesAfterFirstEnd > 0)
    {
        failures.Add($"{run.AllocatingFramesAfterFirstEnd} frames after the first game allocate, up to {run.MaxBytesAfterFirstEnd} B");
    }

    if (run.FirstEndBytes > run.MaxLaterEndBytes)
    {
        failures.Add($"the first game's end allocates {run.FirstEndBytes} B, more than a later one's {run.MaxLaterEndBytes} B");
    }

    if (Report(errors) != 0)
    {
        failures.Add($"{errors.Entries.Count} errors logged");
    }

    return (rate, failures);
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

(HeadlessHost Host, GameScene Game, MemoryLogSink Errors) NewGame(BotKind kind, int seed, string? dataDirectory = null)
{
    var errors = new MemoryLogSink();
    var log = new Log { MinimumLevel = LogLevel.Error };
    log.AddSink(errors);
    var host = new HeadlessHost(seed, log: log);
    var game = GameSceneBuilder.Build(host, new GameSceneOptions { ContentDirectory = content, DataDirectory = dataDirectory });
    host.Input.Driver = kind switch
    {
        BotKind.Human => new HumanLikeBot(host.Scene),
        BotKind.Script => new ScriptedTaps(host.Scene),
        _ => new AutoplayBot(host.Scene),
    };
    return (host, game, errors);
}

static double Median(double[] values) => values.Order().ElementAt(values.Length / 2);

static string Stretches(double[] rates) => "the median of " + string.Join(", ", rates.Select(r => $"{r:F0}x"));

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
