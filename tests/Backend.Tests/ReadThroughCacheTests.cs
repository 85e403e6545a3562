using FlumboozleBirds.Backend.Caching;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>
/// A read that missed the cache reads the database and then keeps what it read; a change that lands between those
/// two steps must win, or the cache would hold a name from before a rename, or a session after its log-out.
/// </summary>
public sealed class ReadThroughCacheTests
{
    [Theory]
    [InlineData("set", "new")]
    [InlineData("remove", null)]
    [InlineData("remove where", null)]
    public void A_value_read_before_a_change_is_not_kept_after_it(string change, string? expected)
    {
        var cache = new ReadThroughCache<long, string>(capacity: 10);
        var stamp = cache.Stamp;
        switch (change)
        {
            case "set":
                cache.Set(1, "new");
                break;
            case "remove":
                cache.Remove(1);
                break;
            default:
                cache.RemoveWhere(value => value == "old");
                break;
        }

        cache.Keep(stamp, [new(1, "old")]);

        Assert.Equal(expected, cache.TryGet(1, out var held) ? held : null);
    }

    [Fact]
    public void A_value_read_with_no_change_in_between_is_kept_and_a_later_change_replaces_it()
    {
        var cache = new ReadThroughCache<long, string>(capacity: 10);
        cache.Keep(cache.Stamp, [new(1, "read"), new(2, "other")]);
        Assert.True(cache.TryGet(1, out var read) && read == "read");

        cache.Set(1, "changed");
        cache.RemoveWhere(value => value == "other");

        Assert.Equal(("changed", false), (cache.TryGet(1, out var changed) ? changed : null, cache.TryGet(2, out _)));
    }

    [Fact]
    public void A_full_cache_is_emptied_and_keeps_what_comes_next()
    {
        var cache = new ReadThroughCache<long, string>(capacity: 2);
        cache.Keep(cache.Stamp, [new(1, "a"), new(2, "b"), new(3, "c")]);

        Assert.Equal([false, false, true], new long[] { 1, 2, 3 }.Select(key => cache.TryGet(key, out _)));
    }
}
