using System.Diagnostics;
using System.Globalization;
using FlumboozleBirds.Backend;
using FlumboozleBirds.Bench.Backend;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Server;
using FlumboozleBirds.TestSupport;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

// Loads a board with many players straight through the store, then measures the real server over loopback HTTP
// with concurrent clients. Every phase is bounded in time and in request count, so the run ends by itself.
var players = IntOption("--players", 1_000_000);
var clients = IntOption("--clients", 16);
var seconds = IntOption("--seconds", 10);
const int maxRequestsPerPhase = 2_000_000;
const string board = "Arcade_BestScore_AllTime";
var random = new Random(20261223);
var folder = Directory.CreateTempSubdirectory("flumboozle-backend-bench-").FullName;

try
{
    Console.WriteLine($"Loading {players:N0} players into {folder} ...");
    var loadTimer = Stopwatch.StartNew();
    var definition = BackendOptions.GameStatistics.Single(s => s.Name == board);
    var now = DateTimeOffset.UtcNow;
    var seed = new (string, long, DateTimeOffset)[players];
    for (var i = 0; i < players; i++)
        seed[i] = ($"Bird{i:D7}", random.Next(0, 1_000_000), now.AddSeconds(-random.Next(0, 86_400)));
    using (var store = new SqliteBackendStore(Path.Combine(folder, "backend.db")))
        store.ImportPlayers(definition, Periods.StartOf(definition.ResetPeriod, now), seed, now);
    seed = null;
    Console.WriteLine($"  loaded in {loadTimer.Elapsed.TotalSeconds:0.0} s");

    var startTimer = Stopwatch.StartNew();
    await using var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
    {
        DataDirectory = folder,
        // The clients below write far faster than any player: the per-player write limit would measure only itself.
        Settings = new Dictionary<string, string?>
        {
            ["RateLimits:PerAddress:PermitLimit"] = "1000",
            ["RateLimits:WritesPerPlayer:PermitLimit"] = "1000000000",
        },
    });
    Console.WriteLine($"  server up (board rebuilt from the database) in {startTimer.Elapsed.TotalSeconds:0.0} s at {server.BaseAddress}");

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

    // The public pages are read by visitors without a session: plain HTTP clients, one per simulated visitor.
    var visitors = Enumerable.Range(0, clients).Select(_ => new HttpClient { BaseAddress = server.BaseAddress }).ToList();
    var middlePage = (players / 2 / 25 + 1).ToString(CultureInfo.InvariantCulture);
    // The floor: a JSON answer that does no work at all, from a bare app on the same kind of loopback listener.
    await using var floor = NoOpJsonApp();
    await floor.StartAsync();
    var floorAddress = new Uri(floor.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
    var floorClients = Enumerable.Range(0, clients).Select(_ => new HttpClient { BaseAddress = floorAddress }).ToList();

    var results = new List<(string Name, Measurement Result)>
    {
        ("top-10 page", await Measure(async c => Require(await gamers[c].GetLeaderboardAsync(board, 0, 10)))),
        ("around-player page", await Measure(async c => Require(await gamers[c].GetLeaderboardAroundPlayerAsync(board, 10)))),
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
        ("no-op JSON floor", await Measure(c => Fetch(floorClients[c], "noop"))),
    };

    Console.WriteLine();
    Console.WriteLine($"{players:N0} players, {clients} concurrent clients over loopback HTTP, {seconds} s per operation");
    Console.WriteLine($"{"operation",-20} {"requests",10} {"per second",11} {"p50 ms",8} {"p99 ms",8} {"max ms",8}");
    foreach (var (name, m) in results)
        Console.WriteLine($"{name,-20} {m.Count,10:N0} {m.PerSecond,11:N0} {m.Percentile(50),8:0.00} {m.Percentile(99),8:0.00} {m.Percentile(100),8:0.00}");

    Console.WriteLine();
    Console.WriteLine("Abuse, each on a fresh server with its default limits:");
    var flood = await AbuseRuns.LongNameFloodAsync();
    Console.WriteLine($"  two rounds of {flood.RequestsPerRound} refused log-ins with 900 000-character names from 40 addresses: managed heap {flood.BeforeBytes / 1e6:0} MB before, {flood.AfterFirstBytes / 1e6:0} MB after one, {flood.AfterSecondBytes / 1e6:0} MB after two");
    var crowded = await AbuseRuns.PostsBesideWriteFloodAsync(seconds);
    Console.WriteLine($"  statistic posts of 16 players (one each 400 ms) while one player writes 10 KB records from 48 tasks:");
    Console.WriteLine($"    {crowded.Posts.Count:N0} posts, p50 {crowded.Posts.Percentile(50):0.00} ms, p99 {crowded.Posts.Percentile(99):0.00} ms, max {crowded.Posts.Percentile(100):0.00} ms; the flooder's writes: {crowded.FloodWritesTaken:N0} taken, {crowded.FloodWritesRefused:N0} refused");

    var around = results.Single(r => r.Name == "around-player page").Result;
    var updates = results.Single(r => r.Name == "statistic update").Result;
    var top = results.Single(r => r.Name == "web top page").Result;
    var middle = results.Single(r => r.Name == "web middle page").Result;
    var feed = results.Single(r => r.Name == "feed middle page").Result;
    var noOp = results.Single(r => r.Name == "no-op JSON floor").Result;
    var met = around.Percentile(99) <= 10 && updates.PerSecond >= 3000
        && top.Percentile(99) <= 10 && middle.Percentile(99) <= 10 && feed.PerSecond >= noOp.PerSecond / 2;
    Console.WriteLine();
    Console.WriteLine($"targets: around-player p99 <= 10 ms ({around.Percentile(99):0.00}), statistic updates >= 3000/s ({updates.PerSecond:N0}),");
    Console.WriteLine($"  web top and middle page p99 <= 10 ms ({top.Percentile(99):0.00}, {middle.Percentile(99):0.00}), feed >= half the no-op floor ({feed.PerSecond:N0} of {noOp.PerSecond:N0}/s): {(met ? "met" : "MISSED")}");
    foreach (var client in gamers)
        client.Dispose();
    foreach (var client in visitors.Concat(floorClients))
        client.Dispose();
    return met ? 0 : 1;
}
finally
{
    Directory.Delete(folder, recursive: true);
}

async Task<Measurement> Measure(Func<int, Task> operation)
{
    // A short warm-up so JIT and connection set-up stay out of the figures.
    await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
    {
        for (var i = 0; i < 20; i++)
            await operation(c);
    }));
    var deadline = Stopwatch.StartNew();
    var issued = 0;
    var perClient = await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
    {
        var latencies = new List<double>();
        while (deadline.Elapsed.TotalSeconds < seconds && Interlocked.Increment(ref issued) <= maxRequestsPerPhase)
        {
            var started = Stopwatch.GetTimestamp();
            await operation(c);
            latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        return latencies;
    })));
    var elapsed = deadline.Elapsed.TotalSeconds;
    var all = perClient.SelectMany(l => l).ToArray();
    Array.Sort(all);
    return new Measurement(all, elapsed);
}

static async Task Fetch(HttpClient http, string path)
{
    using var response = await http.GetAsync(path, HttpCompletionOption.ResponseContentRead);
    if (!response.IsSuccessStatusCode)
        throw new InvalidOperationException($"A benchmark request for {path} answered {(int)response.StatusCode}.");
}

static WebApplication NoOpJsonApp()
{
    var builder = WebApplication.CreateSlimBuilder();
    builder.WebHost.UseUrls("http://127.0.0.1:0");
    builder.Logging.ClearProviders();
    var app = builder.Build();
    app.MapGet("/noop", () => Results.Json(new { ok = true }));
    return app;
}

int IntOption(string name, int fallback)
{
    var index = Array.IndexOf(args, name);
    return index >= 0 && index + 1 < args.Length ? int.Parse(args[index + 1], CultureInfo.InvariantCulture) : fallback;
}

static void Require<T>(ApiResult<T> result)
{
    if (!result.IsSuccess)
        throw new InvalidOperationException($"A benchmark request failed: {result.Error!.Report}");
}

internal sealed record Measurement(double[] SortedMs, double Seconds)
{
    public int Count => SortedMs.Length;

    public double PerSecond => Count / Seconds;

    public double Percentile(double p) =>
        SortedMs.Length == 0 ? double.NaN : SortedMs[Math.Clamp((int)Math.Ceiling(p / 100 * SortedMs.Length) - 1, 0, SortedMs.Length - 1)];
}
