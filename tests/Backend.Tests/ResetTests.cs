/*
 * Runs the backend service over a real SQLite store and steps a manual clock across a weekly
 * reset. A proxy between service and store records board loads and can stop a post or a load
 * midway. A test arms a hold, starts the call on the side, waits until it is entered, does its
 * other work and then releases it; a hold that is never released blocks its thread for good.
 */
using System.Collections.Concurrent;
using System.Reflection;
using FlumboozleBirds.Backend;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>
/// What a weekly or monthly reset costs: a post that straddles it must not reload the previous period's board, and
/// loading one board must not hold up the others.
/// </summary>
public sealed class ResetTests : IDisposable
{
    private const string Weekly = "Arcade_BestScore_Weekly";
    private const string AllTime = "Arcade_BestScore_AllTime";
    /// <summary>
    /// The clock starts one second before the weekly reset.
    /// </summary>
    private static readonly DateTimeOffset SundayNight = new(2026, 3, 8, 23, 59, 59, TimeSpan.Zero);
    private static readonly DateTimeOffset MondayMidnight = new(2026, 3, 9, 0, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Start of the period that the starting time falls in, seven days before the reset; values
    /// posted before the reset are stored under it.
    /// </summary>
    private static readonly DateTimeOffset LastWeek = new(2026, 3, 2, 0, 0, 0, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    /// <summary>
    /// Tests also call it directly, past the proxy, so those calls are neither recorded nor held.
    /// </summary>
    private readonly SqliteBackendStore _store;
    private readonly WatchedStore _watch;
    private readonly ManualClock _clock = new(SundayNight);
    private readonly BackendService _service;
    private readonly long _player;

    public ResetTests()
    {
        _store = new SqliteBackendStore(_folder.File("backend.db"));
        _watch = WatchedStore.Around(_store);
        _service = new BackendService((IBackendStore)_watch, new BackendOptions { PasswordHashIterations = 1000 }, _clock);
        _player = _store.FindOrCreateCustomIdPlayer(new byte[32], create: true, SundayNight)!.Value.PlayerId;
    }

    /// <summary>
    /// The service uses the store and the store keeps its file in the folder, so they go in that
    /// order.
    /// </summary>
    public void Dispose()
    {
        _service.Dispose();
        _store.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The post is stopped on its way into the store, the week changes and the new board is loaded;
    /// only then is the post written, still under the old week.
    /// </summary>
    [Fact]
    public async Task A_post_sent_before_a_reset_and_stored_after_it_keeps_its_period_without_reloading_that_board()
    {
        _service.WarmUp();
        var stored = _watch.HoldNextPost();
        // Not awaited here: the post cannot finish until the release below.
        var late = _service.UpdateStatisticsAsync(_player, [new StatisticUpdate(Weekly, 50)]);
        // Makes sure the post has reached the store, and so has its period, before the clock
        // moves.
        stored.Entered.Wait();

        _clock.Set(MondayMidnight);
        var newWeek = _service.GetLeaderboard(_player, Weekly, 0, 10);
        // Counted after the new board was read, so any later load can only come from the late
        // post.
        var loadsBeforeTheLatePostLands = _watch.BoardLoads.Count;
        stored.Release.Set();
        var answer = await late;

        Assert.Equal([new StatisticValue(Weekly, 50)], answer.Values);
        Assert.Equal(loadsBeforeTheLatePostLands, _watch.BoardLoads.Count);
        Assert.Equal(1, _watch.BoardLoads.Count(load => load == (Weekly, MondayMidnight)));
        Assert.Equal((MondayMidnight, 0), (newWeek.PeriodStart, newWeek.TotalEntries));
        var afterwards = _service.GetLeaderboard(_player, Weekly, 0, 10);
        Assert.Equal((MondayMidnight, MondayMidnight.AddDays(7), 0), (afterwards.PeriodStart, afterwards.ResetsAt, afterwards.TotalEntries));
        Assert.Equal(new Dictionary<string, long> { [Weekly] = 50 }, _store.GetPlayerStatistics(_player, [(Weekly, LastWeek)]));
    }

    /// <summary>
    /// The new 20 is lower than last week's 80, so it shows only if the new board starts empty.
    /// </summary>
    [Fact]
    public async Task A_post_in_the_new_period_lands_on_the_new_board()
    {
        _service.WarmUp();
        await _service.UpdateStatisticsAsync(_player, [new StatisticUpdate(Weekly, 80)]);

        _clock.Set(MondayMidnight);
        await _service.UpdateStatisticsAsync(_player, [new StatisticUpdate(Weekly, 20)]);
        var page = _service.GetLeaderboard(_player, Weekly, 0, 10);

        Assert.Equal(20, Assert.Single(page.Entries).StatValue);
        Assert.Equal(MondayMidnight, page.PeriodStart);
    }

    [Fact]
    public async Task Loading_one_board_does_not_hold_up_another()
    {
        // This hold is not used up by the first load, but once released it lets later loads
        // straight through.
        var loading = _watch.HoldLoadOf(Weekly);
        // Reading a board is synchronous and will block in the hold, so it needs a thread of its
        // own.
        var slow = Task.Run(() => _service.GetLeaderboard(_player, Weekly, 0, 10));
        loading.Entered.Wait();

        var other = Task.Run(() => _service.GetLeaderboard(_player, AllTime, 0, 10));
        // Generous: only a board waiting for the other one's load would take this long.
        var otherFirst = await Task.WhenAny(other, Task.Delay(TimeSpan.FromSeconds(30))) == other;
        // Released before the assertion, so both threads finish even when the test fails.
        loading.Release.Set();
        await Task.WhenAll(slow, other);

        Assert.True(otherFirst, "the all-time board waited for the weekly board to load");
    }

    /// <summary>A point where the store stops until the test lets it go on.</summary>
    public sealed class Hold
    {
        public ManualResetEventSlim Entered { get; } = new();

        public ManualResetEventSlim Release { get; } = new();

        /// <summary>
        /// Runs on the store's calling thread. Both events stay set, so it does not matter whether
        /// the test waits before or after this point is reached.
        /// </summary>
        internal void Pass()
        {
            Entered.Set();
            Release.Wait();
        }
    }

    /// <summary>The real store, with every board load recorded and a post or a board load held where a test asks.</summary>
    public class WatchedStore : DispatchProxy
    {
        /// <summary>
        /// Set right after creation, because DispatchProxy builds the object through a
        /// parameterless constructor.
        /// </summary>
        private IBackendStore _inner = null!;
        private Hold? _nextPost;
        private (string Statistic, Hold Hold)? _load;

        /// <summary>
        /// Calls come from several threads at once, hence a concurrent queue.
        /// </summary>
        public ConcurrentQueue<(string Statistic, DateTimeOffset PeriodStart)> BoardLoads { get; } = new();

        public static WatchedStore Around(IBackendStore inner)
        {
            // The created object derives from this class and also implements the interface, which
            // is why it can be cast both ways.
            var proxy = (WatchedStore)(object)Create<IBackendStore, WatchedStore>();
            proxy._inner = inner;
            return proxy;
        }

        public Hold HoldNextPost() => _nextPost = new Hold();

        public Hold HoldLoadOf(string statistic)
        {
            var hold = new Hold();
            _load = (statistic, hold);
            return hold;
        }

        /// <summary>
        /// Receives each call made through the interface, stops it if a hold is armed, then passes
        /// it to the real store.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            switch (targetMethod!.Name)
            {
                case nameof(IBackendStore.ReadBoard):
                    // Arguments are read by position, so this depends on the parameter order of
                    // ReadBoard. The load is recorded before the hold, so a held load already
                    // counts.
                    var statistic = (string)args![0]!;
                    BoardLoads.Enqueue((statistic, (DateTimeOffset)args[1]!));
                    if (_load is { } load && load.Statistic == statistic)
                        load.Hold.Pass();
                    break;
                case nameof(IBackendStore.PostStatistics):
                    // Takes the hold and clears it in one step, so just one post is stopped.
                    Interlocked.Exchange(ref _nextPost, null)?.Pass();
                    break;
            }
            try
            {
                return targetMethod.Invoke(_inner, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps what the store throws; unwrapped, the service sees the same
                // exception type as without the proxy.
                throw e.InnerException;
            }
        }
    }
}
