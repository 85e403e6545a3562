/*
 * Header opens a page over a fresh list, each Row call appends to that list, and Page hands out
 * the result, throwing until a header has come.
 */
namespace FlumboozleBirds.Backend.Ranking;

/// <summary>Gathers a page into a <see cref="LeaderboardPage"/>, for callers that keep the page as a whole.</summary>
internal sealed class LeaderboardPageCollector : ILeaderboardPageVisitor
{
    private LeaderboardPage? _page;
    private List<LeaderboardEntry> _entries = [];

    public LeaderboardPage Page => _page ?? throw new InvalidOperationException("No page was read.");

    public void Header(string statistic, DateTimeOffset periodStart, DateTimeOffset? resetsAt, int totalEntries, bool playerHasEntry, int rowCount)
    {
        _entries = new List<LeaderboardEntry>(rowCount);
        // Built while the list is still empty: Row fills it afterwards, so the page must hold this
        // same list, not a copy.
        _page = new LeaderboardPage(statistic, periodStart, resetsAt, totalEntries, playerHasEntry, _entries);
    }

    public void Row(int position, long playerId, string displayName, long statValue, bool verified) =>
        _entries.Add(new LeaderboardEntry(position, playerId, displayName, statValue, verified));
}
