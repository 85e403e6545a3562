namespace FlumboozleBirds.Backend.Ranking;

/// <summary>
/// Hears a board page as it is read: what the page is of, then each row in order. An answer can then be written
/// straight from the board's rows, without a list of entry objects built only to be written out.
/// </summary>
public interface ILeaderboardPageVisitor
{
    /// <param name="rowCount">How many <see cref="Row"/> calls follow.</param>
    void Header(string statistic, DateTimeOffset periodStart, DateTimeOffset? resetsAt, int totalEntries, bool playerHasEntry, int rowCount);

    /// <summary>One row; the display name is empty for a player who has none.</summary>
    void Row(int position, long playerId, string displayName, long statValue, bool verified);
}
