using System.Diagnostics;
using System.Globalization;
using FlumboozleBirds.Backend;
using FlumboozleBirds.Bench.Backend;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.TestSupport;

// Loads a board with many players straight through the store, then starts the standalone server on it in a process
// of its own, with its default logging, and measures it from this process over loopback HTTP with concurrent clients.
// The floor is the same server's no-op answer, measured in the same run. Every phase is bounded in time and in
// request count, so the run ends by itself.
var players = IntOption("--players", 1_000_000);
var clients = IntOption("--clients", 16);
var seconds = IntOption("--seconds", 10);
const int maxRequestsPerPhase = 2_000_000;
// Turns per phase at least, each with its own reading of the server's allocations.
const int bytesReadings = 10;
const string board = "Arcade_BestScore_AllTime";
var random = new Random(20261223);
var folder = Directory.CreateTempSubdirectory("flumboozle-backend-bench-").FullName;

try
{
    // The floor of start-up and memory: the same server on a database without players.
    double emptyBoardsLoadedMs;
    long emptyResident;
    using (var empty = await StandaloneServer.StartAsync(Path.Combine(folder, "empty.db"), Path.Combine(folder, "empty.log"), new Dictionary<string, string>()))
        (emptyBoardsLoadedMs, emptyResident) = (empty.BoardsLoadedMs(), empty.ResidentBytes());
    Console.WriteLine($"Without players the server rebuilds its boards in {emptyBoardsLoadedMs:0} ms and holds {emptyResident / 1e6:0} MB resident.");

    Console.WriteLine($"Loading {players:N0} players into {folder} ...");
    var loadTimer = Stopwatch.StartNew();
    var definition = BackendOptions.GameStatistics.Single(s => s.Name == board);
    var now = DateTimeOffset.UtcNow;
    var seed = new (string, long, DateTimeOffset)[players];
    for (var i = 0; i < players; i++)
        seed[i] = ($"Bird{i:D7}", random.Next(0, 1_000_000), now.AddSeconds(-random.Next(0, 86_400)));
    var databasePath = Path.Combine(folder, "backend.db");
    using (var store = new SqliteBackendStore(databasePath))
        store.ImportPlayers(definition, Periods.StartOf(definition.ResetPeriod, now), seed, now);
    seed = null;
    Console.WriteLine($"  loaded in {loadTimer.Elapsed.TotalSeconds:0.0} s");

    // What an update costs without HTTP, before any server opens the database.
    var pieces = await InProcessUpdates.MeasureAsync(databasePath, definition, clients, seconds);
    Console.WriteLine($"  in process: the store alone {pieces.StorePostsPerSecond:N0} posts/s in batches of {clients} ({pieces.StoreBatchUs:0} us a batch); "
        + $"the service with {clients} callers {pieces.Service.PerSecond:N0} posts/s, p50 {pieces.Service.Percentile(50):0.000} ms, p99 {pieces.Service.Percentile(99):0.000} ms");

    // The first start after the import rebuilds the boards from the database and leaves them in a snapshot as it stops;
    // the start measured below is an operator's restart, which takes them from there.
    double databaseRebuildMs;
    using (var first = await StandaloneServer.StartAsync(databasePath, Path.Combine(folder, "first.log"), new Dictionary<string, string>()))
        databaseRebuildMs = first.BoardsLoadedMs();
    Console.WriteLine($"  first start: boards rebuilt from the database in {databaseRebuildMs:0} ms");

    using var server = await StandaloneServer.StartAsync(databasePath, Path.Combine(folder, "server.log"), new Dictionary<string, string>
    {
        // The clients below write far faster than any player: the per-player write limit would measure only itself.
        ["RateLimits:PerAddress:PermitLimit"] = "1000",
        ["RateLimits:WritesPerPlayer:PermitLimit"] = "1000000000",
    });
    var boardsLoadedMs = server.BoardsLoadedMs();
    var residentAfterStart = server.ResidentBytes();
    Console.WriteLine($"  server up at {server.BaseAddress}: boards rebuilt in {boardsLoadedMs:0} ms, {residentAfterStart / 1e6:0} MB resident");

    var gamers = new List<ApiClient>();
    var scores = new long[clients];
    for (var c = 0; c < clients; c++)
    {
        var client = new ApiClient(server.BaseAddress, BackendOptions.DefaultTitleId);
        Require(await client.LoginWithCustomIdAsync($"bench-client-{c:D4}-{Guid.NewGuid()}", createAccount: true));
        Require(await client.UpdateDisplayNameAsync($"Bench {c}"));
        // Spread the measuring players over the whole board, so around-player pages come from every depth.
        scores[c] = random.Next(0, 1_000_000);
        Require(await client.UpdatePlayerStatisticsAsync([new StatisticUpdateItem(board, (int)scores[c])]));
        Require(await client.UpdateUserDataAsync(new Dictionary<string, string> { ["PlayerProfileData"] = "120:3:7:" }));
        gamers.Add(client);
    }
    var profile = new string('x', 1024);

    // The public pages and the floor are read without a session: plain HTTP clients, one per simulated visitor.
    var visitors = Enumerable.Range(0, clients).Select(_ => new HttpClient { BaseAddress = server.BaseAddress }).ToList();
    var middlePage = (players / 2 / 25 + 1).ToString(CultureInfo.InvariantCulture);

    // The floor and the around-player page in turns, so the two compared figures see the same machine.
    var (floorResult, aroundResult) = await MeasureAlternating(
        c => Fetch(visitors[c], "measuring/noop"),
        async c => Require(await gamers[c].GetLeaderboardAroundPlayerAsync(board, 10)));
    var results = new List<(string Name, Measurement Result)>
    {
        ("no-op floor", floorResult),
        ("around-player page", aroundResult!),
        ("top-10 page", await Measure(async c => Require(await gamers[c].GetLeaderboardAsync(board, 0, 10)))),
        // Each post beats the player's last one, so every update moves a row on the board.
        ("statistic update", await Measure(async c =>
        {
            var next = Interlocked.Add(ref scores[c], 1 + (c % 7));
            Require(await gamers[c].UpdatePlayerStatisticsAsync([new StatisticUpdateItem(board, (int)Math.Min(next, int.MaxValue))]));
        })),
        ("user-data read", await Measure(async c => Require(await gamers[c].GetUserDataAsync()))),
        ("user-data write", await Measure(async c => Require(await gamers[c].UpdateUserDataAsync(new Dictionary<string, string> { ["AllBirdColorsData"] = profile })))),
        ("web top page", await Measure(c => Fetch(visitors[c], "leaderboards/arcade/all-time"))),
        ("web middle page", await Measure(c => Fetch(visitors[c], $"leaderboards/arcade/all-time?page={middlePage}"))),
        ("feed middle page", await Measure(c => Fetch(visitors[c], $"v1/public/leaderboards/arcade/all-time?page={middlePage}"))),
    };
    var residentAfterRun = server.ResidentBytes();
    var noOp = results[0].Result;

    Console.WriteLine();
    Console.WriteLine($"{players:N0} players, {clients} concurrent clients over loopback HTTP to the standalone server, {seconds} s per operation");
    Console.WriteLine($"{"operation",-20} {"requests",10} {"per second",11} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"B/request",10} {"p50/floor",10} {"rate/floor",11} {"server us",10} {"client us",10}");
    foreach (var (name, m) in results)
    {
        Console.WriteLine($"{name,-20} {m.Count,10:N0} {m.PerSecond,11:N0} {m.Percentile(50),8:0.000} {m.Percentile(99),8:0.000} {m.Percentile(100),8:0.00} "
            + $"{m.BytesPerRequest,10:N0} {m.Percentile(50) / noOp.Percentile(50),9:0.00}x {m.PerSecond / noOp.PerSecond,10:0.00}x {m.ServerCpuUs,10:0.0} {m.ClientCpuUs,10:0.0}");
    }
    // Processor time is what a request costs however busy the machine is; on a shared machine the rates are not.
    Console.WriteLine("server us / client us: processor time per request of the server's process and of this one's clients");
    foreach (var (name, m) in results.Where(r => r.Result.BytesReadingsBack > 0))
        Console.WriteLine($"{name}: the server's allocation count went back in {m.BytesReadingsBack} turns; B/request is the median of all turns");
    Console.WriteLine($"start-up: boards rebuilt in {boardsLoadedMs:0} ms on a restart, {databaseRebuildMs:0} ms from the database (without players {emptyBoardsLoadedMs:0} ms); "
        + $"resident {residentAfterStart / 1e6:0} MB after start ({residentAfterStart / (double)emptyResident:0.00}x the {emptyResident / 1e6:0} MB without players), {residentAfterRun / 1e6:0} MB after the run");

    Console.WriteLine();
    Console.WriteLine("Abuse, each on a fresh in-process server with its default limits:");
    var flood = await AbuseRuns.LongNameFloodAsync();
    Console.WriteLine($"  two rounds of {flood.RequestsPerRound} refused log-ins with 900 000-character names from 40 addresses: managed heap {flood.BeforeBytes / 1e6:0} MB before, {flood.AfterFirstBytes / 1e6:0} MB after one, {flood.AfterSecondBytes / 1e6:0} MB after two");
    var crowded = await AbuseRuns.PostsBesideWriteFloodAsync(seconds);
    Console.WriteLine($"  statistic posts of 16 players (one each 400 ms) while one player writes 10 KB records from 48 tasks:");
    Console.WriteLine($"    {crowded.Posts.Count:N0} posts, p50 {crowded.Posts.Percentile(50):0.00} ms, p99 {crowded.Posts.Percentile(99):0.00} ms, max {crowded.Posts.Percentile(100):0.00} ms; the flooder's writes: {crowded.FloodWritesTaken:N0} taken, {crowded.FloodWritesRefused:N0} refused");

    Measurement Result(string name) => results.Single(r => r.Name == name).Result;
    var around = Result("around-player page");
    var updates = Result("statistic update");
    var targets = new List<(string What, bool Met)>
    {
        ($"around-player p50 <= 2x the floor ({around.Percentile(50) / noOp.Percentile(50):0.00}x)", around.Percentile(50) <= 2 * noOp.Percentile(50)),
        ($"around-player p99 <= 2 ms ({around.Percentile(99):0.00})", around.Percentile(99) <= 2),
        ($"statistic updates >= 50 000/s ({updates.PerSecond:N0})", updates.PerSecond >= 50_000),
        ($"boards rebuilt at a restart <= 300 ms ({boardsLoadedMs:0}; {databaseRebuildMs:0} from the database alone)", boardsLoadedMs <= 300),
        ($"resident after start <= 150 MB ({residentAfterStart / 1e6:0})", residentAfterStart <= 150_000_000),
        ($"web top and middle page p99 <= 10 ms ({Result("web top page").Percentile(99):0.00}, {Result("web middle page").Percentile(99):0.00})",
            Result("web top page").Percentile(99) <= 10 && Result("web middle page").Percentile(99) <= 10),
        ($"feed >= half the floor's rate ({Result("feed middle page").PerSecond / noOp.PerSecond:0.00}x)", Result("feed middle page").PerSecond >= noOp.PerSecond / 2),
    };
    // What the game's own reads and posts cost; the user-data write carries a 1 KB record, so it is left out.
    foreach (var name in (string[])["around-player page", "top-10 page", "statistic update"])
        targets.Add(($"{name} allocates <= 2 KB per request ({Result(name).BytesPerRequest:N0} B)", Result(name).BytesPerRequest is <= 2048));

    Console.WriteLine();
    Console.WriteLine($"machine load: {File.ReadAllText("/proc/loadavg").Trim()}");
    Console.WriteLine("targets:");
    foreach (var (what, met) in targets)
        Console.WriteLine($"  {(met ? "met   " : "MISSED")} {what}");
    foreach (var client in gamers)
        client.Dispose();
    foreach (var client in visitors)
        client.Dispose();
    return targets.All(t => t.Met) ? 0 : 1;

    async Task<Measurement> Measure(Func<int, Task> operation) => (await MeasureAlternating(operation, null)).First;

    // Two operations measured in turns of a second or less, so a change in the machine's load falls on both alike; one
    // operation alone also runs in turns, so its bytes per request are a median of several readings. The runtime's
    // count of allocated bytes, read while other requests run, now and then stands megabytes lower than a moment
    // before: a single reading over a phase came out negative for the cheapest pages.
    async Task<(Measurement First, Measurement? Second)> MeasureAlternating(Func<int, Task> first, Func<int, Task>? second)
    {
        Func<int, Task>[] operations = second is null ? [first] : [first, second];
        // A warm-up so JIT and connection set-up stay out of the figures.
        foreach (var operation in operations)
        {
            await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
            {
                for (var i = 0; i < 200; i++)
                    await operation(c);
            }));
        }
        var turns = Math.Max(seconds, bytesReadings);
        var latencies = operations.Select(_ => new List<double>()).ToArray();
        var bytesPerRequest = operations.Select(_ => new List<double>()).ToArray();
        var elapsed = new double[operations.Length];
        var serverCpu = new TimeSpan[operations.Length];
        var clientCpu = new TimeSpan[operations.Length];
        using var self = Process.GetCurrentProcess();
        for (var turn = 0; turn < turns; turn++)
        {
            for (var o = 0; o < operations.Length; o++)
            {
                var allocatedBefore = await server.AllocatedBytesAsync();
                var (serverBefore, clientBefore) = (server.ProcessorTime(), ProcessorTime(self));
                var (taken, took) = await RunFor(operations[o], (double)seconds / turns, maxRequestsPerPhase / turns);
                serverCpu[o] += server.ProcessorTime() - serverBefore;
                clientCpu[o] += ProcessorTime(self) - clientBefore;
                var allocated = await server.AllocatedBytesAsync() - allocatedBefore;
                if (taken.Count > 0)
                    bytesPerRequest[o].Add((double)allocated / taken.Count);
                elapsed[o] += took;
                latencies[o].AddRange(taken);
            }
        }
        var measured = operations.Select((_, o) =>
        {
            var all = latencies[o].ToArray();
            Array.Sort(all);
            return new Measurement(all, elapsed[o], Median(bytesPerRequest[o]), bytesPerRequest[o].Count(b => b < 0))
            {
                ServerCpuUs = serverCpu[o].TotalMicroseconds / Math.Max(1, all.Length),
                ClientCpuUs = clientCpu[o].TotalMicroseconds / Math.Max(1, all.Length),
            };
        }).ToArray();
        return (measured[0], second is null ? null : measured[1]);
    }

    async Task<(List<double> Latencies, double Seconds)> RunFor(Func<int, Task> operation, double limitSeconds, int maxRequests)
    {
        var deadline = Stopwatch.StartNew();
        var issued = 0;
        var perClient = await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var latencies = new List<double>();
            while (deadline.Elapsed.TotalSeconds < limitSeconds && Interlocked.Increment(ref issued) <= maxRequests)
            {
                var started = Stopwatch.GetTimestamp();
                await operation(c);
                latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
            return latencies;
        })));
        return ([.. perClient.SelectMany(l => l)], deadline.Elapsed.TotalSeconds);
    }
}
finally
{
    Directory.Delete(folder, recursive: true);
}

static async Task Fetch(HttpClient http, string path)
{
    using var response = await http.GetAsync(path, HttpCompletionOption.ResponseContentRead);
    if (!response.IsSuccessStatusCode)
        throw new InvalidOperationException($"A benchmark request for {path} answered {(int)response.StatusCode}.");
}

int IntOption(string name, int fallback)
{
    var index = Array.IndexOf(args, name);
    return index >= 0 && index + 1 < args.Length ? int.Parse(args[index + 1], CultureInfo.InvariantCulture) : fallback;
}

static long Median(List<double> values)
{
    if (values.Count == 0)
        return 0;
    var sorted = values.Order().ToList();
    return (long)Math.Round(sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2);
}

static TimeSpan ProcessorTime(Process process)
{
    process.Refresh();
    return process.TotalProcessorTime;
}

static void Require<T>(ApiResult<T> result)
{
    if (!result.IsSuccess)
        throw new InvalidOperationException($"A benchmark request failed: {result.Error!.Report}");
}

/// <summary>Latencies of one phase; the server's allocations per request (the median of its turns) and the turns whose reading went back.</summary>
internal sealed record Measurement(double[] SortedMs, double Seconds, long? BytesPerRequest = null, int BytesReadingsBack = 0)
{
    /// <summary>Processor time per request of the server's process and of the measuring clients' process.</summary>
    public double? ServerCpuUs { get; init; }

    public double? ClientCpuUs { get; init; }

    public int Count => SortedMs.Length;

    public double PerSecond => Count / Seconds;

    public double Percentile(double p) =>
        SortedMs.Length == 0 ? double.NaN : SortedMs[Math.Clamp((int)Math.Ceiling(p / 100 * SortedMs.Length) - 1, 0, SortedMs.Length - 1)];
}
