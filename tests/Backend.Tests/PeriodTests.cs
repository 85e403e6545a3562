/*
 * Pins where weekly and monthly periods begin and when they next reset, with the current time
 * passed in as an argument so that no test depends on the clock.
 */
using System.Globalization;
using FlumboozleBirds.Backend;

namespace FlumboozleBirds.Tests.Backend;

public sealed class PeriodTests
{
    /// <summary>
    /// DateTimeOffset equality compares instants, not offsets: 00:30 at +01:00 is 23:30 UTC on
    /// Sunday, so it falls in the week before.
    /// </summary>
    [Theory]
    [InlineData("2026-03-02T00:00:00Z", "2026-03-02T00:00:00Z")] // Monday midnight starts its own week
    [InlineData("2026-03-01T23:59:59.999Z", "2026-02-23T00:00:00Z")] // Sunday night is still last week
    [InlineData("2026-03-04T10:00:00Z", "2026-03-02T00:00:00Z")]
    [InlineData("2026-01-01T12:00:00Z", "2025-12-29T00:00:00Z")] // weeks cross years
    [InlineData("2026-03-02T00:30:00+01:00", "2026-02-23T00:00:00Z")] // local Monday, UTC Sunday
    public void Weeks_start_on_Monday_midnight_UTC(string now, string expected) =>
        Assert.Equal(DateTimeOffset.Parse(expected, CultureInfo.InvariantCulture), Periods.StartOf(ResetPeriod.Weekly, DateTimeOffset.Parse(now, CultureInfo.InvariantCulture)));

    /// <summary>
    /// The first row stands exactly on a boundary: that instant belongs to the new month, and its
    /// next reset is a full month away. The third covers a leap day.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01T00:00:00Z", "2026-03-01T00:00:00Z", "2026-04-01T00:00:00Z")]
    [InlineData("2026-02-28T23:59:59Z", "2026-02-01T00:00:00Z", "2026-03-01T00:00:00Z")]
    [InlineData("2028-02-29T12:00:00Z", "2028-02-01T00:00:00Z", "2028-03-01T00:00:00Z")]
    [InlineData("2026-12-31T23:59:59Z", "2026-12-01T00:00:00Z", "2027-01-01T00:00:00Z")]
    public void Months_start_on_the_first_at_midnight_UTC(string now, string start, string reset)
    {
        var at = DateTimeOffset.Parse(now, CultureInfo.InvariantCulture);

        Assert.Equal(DateTimeOffset.Parse(start, CultureInfo.InvariantCulture), Periods.StartOf(ResetPeriod.Monthly, at));
        Assert.Equal(DateTimeOffset.Parse(reset, CultureInfo.InvariantCulture), Periods.NextReset(ResetPeriod.Monthly, at));
    }

    [Fact]
    public void A_statistic_that_never_resets_has_one_period_and_no_reset()
    {
        // A Wednesday: its week began on 2 March, so the weekly reset comes on the 9th.
        var now = DateTimeOffset.Parse("2026-03-04T10:00:00Z", CultureInfo.InvariantCulture);

        Assert.Equal(DateTimeOffset.UnixEpoch, Periods.StartOf(ResetPeriod.Never, now));
        Assert.Null(Periods.NextReset(ResetPeriod.Never, now));
        Assert.Equal(DateTimeOffset.Parse("2026-03-09T00:00:00Z", CultureInfo.InvariantCulture), Periods.NextReset(ResetPeriod.Weekly, now));
    }
}
