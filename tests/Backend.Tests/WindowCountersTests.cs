/*
 * Drives the counter table and the log-in throttle with a clock that moves only when a test
 * advances it, so the end of a window can be hit to the second without waiting. The first tests
 * work on WindowCounters directly: permits, capacity, expiry and counts taken back. The last two
 * go through AuthThrottle with its default settings, so their expected delays change when those
 * defaults do.
 */
using FlumboozleBirds.Server;
using FlumboozleBirds.Server.Limits;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>The bounded counter table under every limit, and the slow-down that failed log-ins earn an account.</summary>
public sealed class WindowCountersTests
{
    private readonly ManualClock _clock = new(LoopbackServer.Wednesday);

    [Fact]
    public void A_key_gets_its_permits_per_window_and_new_ones_when_the_window_ends()
    {
        var counters = new WindowCounters<string>(TimeSpan.FromSeconds(60), capacity: 10, _clock);

        // With 2 permits the third call is refused. At 59 seconds the window still holds; one
        // second later, at exactly 60, a new one begins.
        var first = Enumerable.Range(0, 3).Select(_ => counters.TryAdd("a", 2)).ToList();
        _clock.Advance(TimeSpan.FromSeconds(59));
        var stillInTheWindow = counters.TryAdd("a", 2);
        _clock.Advance(TimeSpan.FromSeconds(1));
        var nextWindow = counters.TryAdd("a", 2);

        Assert.Equal([true, true, false], first);
        Assert.False(stillInTheWindow);
        Assert.True(nextWindow);
        Assert.True(counters.TryAdd("b", 2));
    }

    [Fact]
    public void Past_its_capacity_the_table_forgets_the_key_whose_window_started_first()
    {
        var counters = new WindowCounters<int>(TimeSpan.FromSeconds(60), capacity: 3, _clock);
        // Keys 0, 1 and 2 start their windows one second apart, which makes key 0 the oldest. The
        // clock then stands at 3 seconds, so no window has ended and keys can leave only through
        // the capacity limit.
        for (var key = 0; key < 3; key++)
        {
            counters.Add(key);
            _clock.Advance(TimeSpan.FromSeconds(1));
        }

        for (var key = 3; key < 1000; key++)
            counters.Add(key);

        Assert.Equal(3, counters.TrackedKeys);
        Assert.Equal(0, counters.CountOf(0));
        Assert.Equal(1, counters.CountOf(999));
    }

    [Fact]
    public void Keys_whose_window_ended_leave_the_table()
    {
        var counters = new WindowCounters<int>(TimeSpan.FromSeconds(60), capacity: 100, _clock);
        counters.Add(1);
        _clock.Advance(TimeSpan.FromSeconds(30));
        counters.Add(2);

        // At 60 seconds the window of key 1 is over and key 2 has 30 seconds left. No Add follows,
        // so the ended key must be gone from the count on reading alone.
        _clock.Advance(TimeSpan.FromSeconds(30));

        Assert.Equal(1, counters.TrackedKeys);
        Assert.Equal(0, counters.CountOf(1));
        Assert.Equal(1, counters.CountOf(2));
    }

    [Fact]
    public void A_count_taken_back_frees_its_permit()
    {
        var counters = new WindowCounters<string>(TimeSpan.FromSeconds(60), capacity: 10, _clock);
        Assert.True(counters.TryAdd("a", 1));

        counters.Remove("a");

        Assert.True(counters.TryAdd("a", 1));
        Assert.False(counters.TryAdd("a", 1));
    }

    /// <summary>
    /// Five failures are free. The sixth costs 250 ms and each further one doubles it: 7 gives 500,
    /// 9 gives 2000, 11 gives 250 * 32 = 8000. That is the ceiling, so 500 failures still give
    /// 8000.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 250)]
    [InlineData(7, 500)]
    [InlineData(9, 2000)]
    [InlineData(11, 8000)]
    [InlineData(500, 8000)]
    public void Failed_log_ins_past_the_free_ones_slow_every_later_attempt_on_the_account_down(int failures, int expectedMs)
    {
        var throttle = new AuthThrottle(new RateLimitSettings(), _clock);
        for (var i = 0; i < failures; i++)
            throttle.LoginFailed("owner");

        Assert.Equal(TimeSpan.FromMilliseconds(expectedMs), throttle.SlowDownFor("owner"));
        Assert.Equal(TimeSpan.Zero, throttle.SlowDownFor("someone else"));
    }

    [Fact]
    public void The_slow_down_ends_with_its_window()
    {
        var throttle = new AuthThrottle(new RateLimitSettings(), _clock);
        // Twenty failures are well past the eleven that reach the longest delay, so only the end
        // of the window can bring it to zero.
        for (var i = 0; i < 20; i++)
            throttle.LoginFailed("owner");

        _clock.Advance(TimeSpan.FromSeconds(new SlowDownSettings().WindowSeconds));

        Assert.Equal(TimeSpan.Zero, throttle.SlowDownFor("owner"));
    }
}
