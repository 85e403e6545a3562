using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using FlumboozleBirds.Backend;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Server;
using FlumboozleBirds.TestSupport;

namespace FlumboozleBirds.Bench.Backend;

/// <summary>
/// What a hostile client costs everyone else, each on a fresh server with its default limits: the memory a flood
/// of refused log-ins with huge user names leaves behind, and other players' statistic posts while one player
/// floods writes.
/// </summary>
internal static class AbuseRuns
{
    private const int FloodAddresses = 40;
    private const int LongNamesPerAddress = 3;
    private const int LongNameLength = 900_000;
    private const int FloodTasks = 48;
    private const int Victims = 16;
    private static readonly TimeSpan VictimPause = TimeSpan.FromMilliseconds(400);

    /// <summary>
    /// Managed memory held after two rounds of refused log-ins with 900 000-character names, each round from 40
    /// loopback addresses so the per-address limit does not stop them. Measured after a full collection, so only
    /// what is kept counts; the first round also fills the buffer pools of both ends, so the second round's growth
    /// is what the server keeps per request.
    /// </summary>
    public static async Task<(long BeforeBytes, long AfterFirstBytes, long AfterSecondBytes, int RequestsPerRound)> LongNameFloodAsync()
    {
        var folder = Directory.CreateTempSubdirectory("flumboozle-bench-flood-").FullName;
        try
        {
            await using var server = await EmbeddedServer.StartAsync(folder);
            var before = SettledHeap();
            await FloodRound(server.BaseAddress, round: 0);
            var afterFirst = SettledHeap();
            await FloodRound(server.BaseAddress, round: 1);
            return (before, afterFirst, SettledHeap(), FloodAddresses * LongNamesPerAddress);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Other players' statistic posts (each player one post every 400 ms) while one player writes 10 KB records
    /// from 48 tasks without pause. Also answers how many of the flooder's writes the server took.
    /// </summary>
    public static async Task<(Measurement Posts, int FloodWritesTaken, int FloodWritesRefused)> PostsBesideWriteFloodAsync(int seconds)
    {
        var folder = Directory.CreateTempSubdirectory("flumboozle-bench-writes-").FullName;
        try
        {
            await using var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
            {
                DataDirectory = folder,
                Settings = new Dictionary<string, string?> { ["RateLimits:PerAddress:PermitLimit"] = "1000" },
            });
            using var flooder = await Guest(server.BaseAddress);
            var victims = new List<ApiClient>();
            for (var v = 0; v < Victims; v++)
                victims.Add(await Guest(server.BaseAddress));
            var record = new Dictionary<string, string> { ["AllBirdColorsData"] = new string('x', 10 * 1024) };

            using var stop = new CancellationTokenSource();
            var taken = 0;
            var refused = 0;
            var flood = Enumerable.Range(0, FloodTasks).Select(_ => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    var write = await flooder.UpdateUserDataAsync(record);
                    Interlocked.Increment(ref write.IsSuccess ? ref taken : ref refused);
                }
            })).ToList();
            var clock = Stopwatch.StartNew();
            var perVictim = await Task.WhenAll(victims.Select((victim, v) => Task.Run(async () =>
            {
                var latencies = new List<double>();
                var value = v;
                while (clock.Elapsed.TotalSeconds < seconds)
                {
                    var started = Stopwatch.GetTimestamp();
                    var post = await victim.UpdatePlayerStatisticsAsync([new StatisticUpdateItem("Arcade_BestScore_AllTime", value += Victims)]);
                    var elapsed = Stopwatch.GetElapsedTime(started);
                    if (!post.IsSuccess)
                        throw new InvalidOperationException($"A benchmark request failed: {post.Error!.Report}");
                    latencies.Add(elapsed.TotalMilliseconds);
                    if (VictimPause > elapsed)
                        await Task.Delay(VictimPause - elapsed);
                }
                return latencies;
            })));
            var elapsedSeconds = clock.Elapsed.TotalSeconds;
            await stop.CancelAsync();
            await Task.WhenAll(flood);
            foreach (var victim in victims)
                victim.Dispose();
            var all = perVictim.SelectMany(l => l).ToArray();
            Array.Sort(all);
            return (new Measurement(all, elapsedSeconds), taken, refused);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task FloodRound(Uri server, int round)
    {
        var longName = new string('n', LongNameLength);
        for (var a = 0; a < FloodAddresses; a++)
        {
            using var http = From(server, IPAddress.Parse($"127.0.0.{a + 2}"));
            for (var i = 0; i < LongNamesPerAddress; i++)
            {
                using var answer = await http.PostAsJsonAsync("v1/auth/login",
                    new PasswordLoginRequest(BackendOptions.DefaultTitleId, $"{longName}{round}-{a}-{i}", "not the password"));
            }
        }
    }

    private static async Task<ApiClient> Guest(Uri server)
    {
        var client = new ApiClient(server, BackendOptions.DefaultTitleId);
        var login = await client.LoginWithCustomIdAsync($"bench-abuse-{Guid.NewGuid()}", createAccount: true);
        if (!login.IsSuccess)
            throw new InvalidOperationException($"A benchmark request failed: {login.Error!.Report}");
        return client;
    }

    /// <summary>A client whose connections come from one loopback address of its own (Linux answers all of 127/8).</summary>
    private static HttpClient From(Uri server, IPAddress source) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancellationToken) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(source, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    { BaseAddress = server };

    private static long SettledHeap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
