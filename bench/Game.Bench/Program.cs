using System.Diagnostics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.SceneSetup;

// Headless arcade games with the full enemy pool, played by the autoplay bot one after another,
// as the window would run them: how many simulated seconds pass per wall-clock second, and how
// many managed bytes a frame allocates once play is steady.
const float WarmUpSeconds = 60f;
const float MeasuredSeconds = 1200f;

var log = new Log();
var errors = new MemoryLogSink();
log.MinimumLevel = LogLevel.Error;
log.AddSink(errors);
var host = new HeadlessHost(seed: 2026, log: log);
var game = GameSceneBuilder.Build(host.Scene, new GameSceneOptions { ContentDirectory = Path.Combine(AppContext.BaseDirectory, "Content") });
host.Input.Driver = new AutoplayBot(host.Scene);
var games = 0;
var best = 0;
game.Events.AddListener(GameEvents.OnGameEnd, () =>
{
    games++;
    best = Math.Max(best, game.Play.Score.CurrentScore);
    StartArcade();
});
host.RunFrame();
StartArcade();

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
var quietFrames = Array.FindAll(perFrame, b => b == 0).Length;

Console.WriteLine($"Arcade games with the bot and a pool of {EnemyModeManager.Instance!.Enemies.Count} enemies, {frames} frames at {1f / host.Step:F0} Hz after a {WarmUpSeconds:F0} s warm-up:");
Console.WriteLine($"  simulated {simulated:F0} s in {clock.Elapsed.TotalSeconds:F2} s of wall clock: {simulated / clock.Elapsed.TotalSeconds:F0}x real time ({clock.Elapsed.TotalMilliseconds * 1000 / frames:F1} us per frame)");
Console.WriteLine($"  games ended while measured: {games - gamesBefore}, best score {best}");
Console.WriteLine($"  managed bytes per frame: median {perFrame[frames / 2]}, 99th percentile {perFrame[frames * 99 / 100]}, max {perFrame[^1]}, mean {total / (double)frames:F1}; frames allocating nothing: {100.0 * quietFrames / frames:F1} %");
Console.WriteLine($"  errors logged: {errors.Entries.Count}");
return errors.Entries.Count == 0 ? 0 : 1;

void StartArcade()
{
    game.Modes.SetCurrentGameMode(GameModeTypes.Arcade);
    game.Modes.InitGameMode();
}
