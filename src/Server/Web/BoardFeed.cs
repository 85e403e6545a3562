namespace FlumboozleBirds.Server.Web;

/// <summary>One row of the public feed; <c>rank</c> counts from 1. A <c>verified</c> row's replay can be downloaded.</summary>
public sealed record BoardFeedEntry(int Rank, long PlayerId, string DisplayName, long Score, bool Verified);

/// <summary>
/// A board page for other sites: the same rows the web page shows. <c>page</c> and <c>pageCount</c> count pages of
/// <c>pageSize</c> rows; <c>resetsAt</c> is null for a board that never resets; <c>player</c> and <c>search</c> say
/// what the page was asked for.
/// </summary>
public sealed record BoardFeed(
    string Board,
    string Period,
    string Title,
    string Statistic,
    int Page,
    int PageCount,
    int PageSize,
    int TotalEntries,
    DateTimeOffset? ResetsAt,
    long? Player,
    string? Search,
    IReadOnlyList<BoardFeedEntry> Entries)
{
    internal static BoardFeed Of(BoardView view) => new(
        view.Board.Slug,
        view.Period.Slug,
        view.Board.Title,
        view.Period.Statistic,
        view.PageNumber,
        view.PageCount,
        BoardReader.PageSize,
        view.TotalEntries,
        view.ResetsAt,
        view.Player,
        view.Search,
        [.. view.Rows.Select(r => new BoardFeedEntry(r.Rank, r.PlayerId, r.DisplayName, r.Score, r.Verified))]);
}
