using FlumboozleBirds.Backend;

namespace FlumboozleBirds.Server.Web;

/// <summary>One period of a public board and the statistic that ranks it.</summary>
public sealed record PublicPeriod(string Slug, string Label, string Statistic);

/// <summary>A game mode's board as the web shows it: a title and its periods, weekly first.</summary>
public sealed record PublicBoard(string Slug, string Title, IReadOnlyList<PublicPeriod> Periods)
{
    public PublicPeriod? Period(string slug) => Periods.FirstOrDefault(p => p.Slug == slug);
}

/// <summary>
/// The boards of the configured statistics. A statistic named Mode_What_Period (the period part optional) belongs to
/// the board of Mode_What; its reset period picks the tab. The board's address is the mode in lower case.
/// </summary>
internal sealed class PublicBoards
{
    private static readonly string[] PeriodSuffixes = ["_Weekly", "_Monthly", "_AllTime"];

    // Arcade is the game's main mode, so it leads; the rest follow by name.
    private const string FirstBoard = "arcade";
    private const string SecondBoard = "stage";

    public PublicBoards(IEnumerable<StatisticDefinition> statistics)
    {
        var byKey = statistics
            .GroupBy(s => BoardKey(s.Name), StringComparer.Ordinal)
            .Select(group => (Key: group.Key, Periods: group
                .GroupBy(s => s.ResetPeriod).Select(g => g.First())
                .OrderBy(s => PeriodOrder(s.ResetPeriod))
                .Select(s => new PublicPeriod(PeriodSlug(s.ResetPeriod), PeriodLabel(s.ResetPeriod), s.Name))
                .ToList()))
            .ToList();
        var modeCounts = byKey.GroupBy(b => Mode(b.Key), StringComparer.OrdinalIgnoreCase).ToDictionary(g => g.Key, g => g.Count(), StringComparer.OrdinalIgnoreCase);
        All = [.. byKey
            .Select(b => new PublicBoard(
                (modeCounts[Mode(b.Key)] == 1 ? Mode(b.Key) : b.Key).ToLowerInvariant(),
                Mode(b.Key),
                b.Periods))
            .OrderBy(b => b.Slug == FirstBoard ? 0 : b.Slug == SecondBoard ? 1 : 2)
            .ThenBy(b => b.Slug, StringComparer.Ordinal)];
    }

    public IReadOnlyList<PublicBoard> All { get; }

    /// <summary>The board that the bare address shows.</summary>
    public PublicBoard? Default => All.Count > 0 ? All[0] : null;

    public PublicBoard? Find(string slug) => All.FirstOrDefault(b => b.Slug == slug);

    private static string BoardKey(string statistic) =>
        PeriodSuffixes.FirstOrDefault(suffix => statistic.EndsWith(suffix, StringComparison.Ordinal) && statistic.Length > suffix.Length) is { } suffix
            ? statistic[..^suffix.Length]
            : statistic;

    private static string Mode(string key) => key.Split('_')[0];

    private static int PeriodOrder(ResetPeriod period) => period switch
    {
        ResetPeriod.Weekly => 0,
        ResetPeriod.Monthly => 1,
        _ => 2,
    };

    private static string PeriodSlug(ResetPeriod period) => period switch
    {
        ResetPeriod.Weekly => "weekly",
        ResetPeriod.Monthly => "monthly",
        _ => "all-time",
    };

    private static string PeriodLabel(ResetPeriod period) => period switch
    {
        ResetPeriod.Weekly => "Weekly",
        ResetPeriod.Monthly => "Monthly",
        _ => "All time",
    };
}
