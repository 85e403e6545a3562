namespace FlumboozleBirds.Backend;

/// <summary>How a posted value combines with the value a player already has in the current period.</summary>
public enum Aggregation
{
    /// <summary>Keep the highest value posted.</summary>
    Max,
    /// <summary>Keep the most recent value posted.</summary>
    Last,
    /// <summary>Add every posted value.</summary>
    Sum,
}

/// <summary>When a statistic starts over. Periods are computed from the clock, nothing is scheduled.</summary>
public enum ResetPeriod
{
    Never,
    Weekly,
    Monthly,
}

/// <summary>One statistic as configured by the operator.</summary>
public sealed class StatisticDefinition
{
    public string Name { get; set; } = "";
    public Aggregation Aggregation { get; set; } = Aggregation.Max;
    public ResetPeriod ResetPeriod { get; set; } = ResetPeriod.Never;

    internal long Combine(long? current, long posted) => Aggregation switch
    {
        Aggregation.Max => current is { } c && c >= posted ? c : posted,
        Aggregation.Last => posted,
        Aggregation.Sum => (current ?? 0) + posted,
        _ => throw new InvalidOperationException($"Unknown aggregation {Aggregation}."),
    };
}

/// <summary>Period arithmetic: a period is identified by its start in UTC.</summary>
public static class Periods
{
    /// <summary>The start of the period that contains <paramref name="now"/>; the epoch for statistics that never reset.</summary>
    public static DateTimeOffset StartOf(ResetPeriod period, DateTimeOffset now)
    {
        var utc = now.ToUniversalTime();
        var day = new DateTimeOffset(utc.Year, utc.Month, utc.Day, 0, 0, 0, TimeSpan.Zero);
        return period switch
        {
            ResetPeriod.Never => DateTimeOffset.UnixEpoch,
            // Weeks start on Monday: DayOfWeek counts from Sunday = 0.
            ResetPeriod.Weekly => day.AddDays(-(((int)day.DayOfWeek + 6) % 7)),
            ResetPeriod.Monthly => new DateTimeOffset(utc.Year, utc.Month, 1, 0, 0, 0, TimeSpan.Zero),
            _ => throw new InvalidOperationException($"Unknown reset period {period}."),
        };
    }

    /// <summary>When the period that contains <paramref name="now"/> ends, or null when it never does.</summary>
    public static DateTimeOffset? NextReset(ResetPeriod period, DateTimeOffset now) => period switch
    {
        ResetPeriod.Never => null,
        ResetPeriod.Weekly => StartOf(period, now).AddDays(7),
        ResetPeriod.Monthly => StartOf(period, now).AddMonths(1),
        _ => throw new InvalidOperationException($"Unknown reset period {period}."),
    };
}
