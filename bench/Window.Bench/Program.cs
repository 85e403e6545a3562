using System.Diagnostics;
using System.Globalization;
using FlumboozleBirds.Window.Bench;

// The game's window against a bare Raylib-cs window, measured the same way in the same run: start to
// first frame, CPU on a still screen, peak resident memory. Run it under a display (xvfb-run -a).
// Usage: dotnet run -c Release --project bench/Window.Bench [-- --app PATH --runs N --seconds S --settle S]
if (args is [BareWindow.Option])
{
    return BareWindow.Run();
}

if (args is [BareWindow.WithServerOption, var serverFolder])
{
    return BareWindow.Run(serverFolder);
}

const double MemoryTarget = 1.15;
const double CpuTarget = 1.5;
const double StartupTarget = 1.2;

// Port 9 on loopback: nothing listens there, so the game plays offline with no server in its process.
string[] noServer = ["--server", "http://127.0.0.1:9/"];

string? app = null;
var runs = 3;
var seconds = 5.0;
var settle = 3.0;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--app": app = Path.GetFullPath(args[i + 1]); break;
        case "--runs": runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--settle": settle = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"Unknown option {args[i]}."); return 2;
    }
}

if (args.Length % 2 != 0 || runs < 1 || seconds <= 0 || settle < 0)
{
    Console.Error.WriteLine("Usage: Window.Bench [--app PATH] [--runs N] [--seconds S] [--settle S]");
    return 2;
}

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("No display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
    return 2;
}

app ??= BuiltApp();
if (!File.Exists(app))
{
    Console.Error.WriteLine($"No app at {app}: build it (dotnet build FlumboozleBirds.sln -c Release) or give --app PATH.");
    return 2;
}

#if DEBUG
Console.WriteLine("Warning: a Debug build; run with -c Release for figures worth quoting.");
#endif

var data = Directory.CreateTempSubdirectory("flumboozle-window-bench-").FullName;
try
{
    Console.WriteLine($"Window benchmark: {runs} runs of each, interleaved, after one warm-up run of each; CPU over {seconds} s of a still screen, {settle} s after the first frame");
    Console.WriteLine($"Floor: a bare Raylib-cs window (540 x 960, 60 fps). App: {app}");
    Console.WriteLine($"Machine: {Environment.ProcessorCount} cores, load average {LoadAverage()} at the start");

    var still = TimeSpan.FromSeconds(seconds);
    var wait = TimeSpan.FromSeconds(settle);
    // The app's first run makes its data folder; every later one starts as a returning player's would.
    WindowRun.Measure("the bare window", Bare(), wait, still);
    WindowRun.Measure("the app", App(app, data), wait, still, drawsItselfLater: true);
    var bare = new List<WindowFigures>();
    var game = new List<WindowFigures>();
    // Where the app's memory goes, beside the floor: the server alone (idle, beside a bare window) and the game alone
    // (its backend pointed at a closed port, so no server runs in it).
    var bareServer = new List<WindowFigures>();
    var gameAlone = new List<WindowFigures>();
    for (var run = 0; run < runs; run++)
    {
        bare.Add(WindowRun.Measure("the bare window", Bare(), wait, still));
        game.Add(WindowRun.Measure("the app", App(app, data), wait, still, drawsItselfLater: true));
        bareServer.Add(WindowRun.Measure("the bare window with an idle server", BareWithServer(data), wait, still));
        gameAlone.Add(WindowRun.Measure("the app without its server", App(app, data, noServer), wait, still, drawsItselfLater: true));
        Console.WriteLine($"  run {run + 1}: bare {Line(bare[^1])}; app {Line(game[^1])}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"         bare with an idle server {bareServer[^1].PeakMegabytes:F0} MB; app without its server {gameAlone[^1].PeakMegabytes:F0} MB"));
    }

    Console.WriteLine($"Load average {LoadAverage()} at the end");
    Console.WriteLine();
    Console.WriteLine($"{"median of the runs",-28}{"bare",10}{"app",10}{"app/bare",10}{"target",10}");
    var met = true;
    met &= Report("start to first frame (ms)", bare, game, f => f.StartupMs, StartupTarget);
    met &= Report("start to own picture (ms)", bare, game, f => f.ContentMs, StartupTarget);
    met &= Report("peak resident memory (MB)", bare, game, f => f.PeakMegabytes, MemoryTarget);
    met &= Report("CPU on a still screen (%)", bare, game, f => f.CpuPercent, CpuTarget);
    Report("peak, bare + idle server", bare, bareServer, f => f.PeakMegabytes, target: null);
    Report("peak, app without server", bare, gameAlone, f => f.PeakMegabytes, target: null);
    Console.WriteLine();
    Console.WriteLine($"Targets: {(met ? "met" : "MISSED")}");
    return met ? 0 : 1;
}
finally
{
    Directory.Delete(data, recursive: true);
}

static ProcessStartInfo Bare() => new(Environment.ProcessPath!, BareWindow.Option);

// The server's database in a folder of its own, beside the app's.
static ProcessStartInfo BareWithServer(string data) => new(Environment.ProcessPath!, [BareWindow.WithServerOption, Path.Combine(data, "idle-server")]);

static ProcessStartInfo App(string path, string data, params string[] extra)
{
    // A framework-dependent build can be given as its .dll.
    var start = path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? new ProcessStartInfo("dotnet", [path]) : new ProcessStartInfo(path);
    start.ArgumentList.Add("--data-dir");
    start.ArgumentList.Add(data);
    foreach (var arg in extra)
    {
        start.ArgumentList.Add(arg);
    }

    return start;
}

static string BuiltApp()
{
    var folder = new DirectoryInfo(AppContext.BaseDirectory);
    while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "FlumboozleBirds.sln")))
    {
        folder = folder.Parent;
    }

    var root = folder?.FullName ?? Directory.GetCurrentDirectory();
    return Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "FlumboozleBirds");
}

static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3]) : "unknown";

static string Line(WindowFigures f) => string.Create(CultureInfo.InvariantCulture, $"{f.StartupMs:F0} ms ({f.ContentMs:F0} ms to its own picture), {f.PeakMegabytes:F0} MB, {f.CpuPercent:F1} % CPU");

// A figure without a target is shown beside the others and decides nothing.
static bool Report(string figure, List<WindowFigures> bare, List<WindowFigures> game, Func<WindowFigures, double> pick, double? target)
{
    var floor = Median(bare, pick);
    var value = Median(game, pick);
    var ratio = value / floor;
    var met = target is not { } limit || ratio <= limit;
    var goal = target is { } shown ? "≤ " + shown.ToString("F2", CultureInfo.InvariantCulture) + "x" : "none";
    var verdict = target is null ? "" : met ? " met" : " MISSED";
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{figure,-28}{floor,10:F1}{value,10:F1}{ratio,9:F2}x{goal,10}{verdict}"));
    return met;
}

static double Median(List<WindowFigures> figures, Func<WindowFigures, double> pick)
{
    var values = figures.Select(pick).Order().ToArray();
    var middle = values.Length / 2;
    return values.Length % 2 == 1 ? values[middle] : (values[middle - 1] + values[middle]) / 2.0;
}
