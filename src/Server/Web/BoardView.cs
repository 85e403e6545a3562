namespace FlumboozleBirds.Server.Web;

/// <summary>What a board page asked for: a page from the top, the page that holds a player, or a name search.</summary>
public enum BoardViewKind
{
    Page,
    Player,
    Search,
}

/// <summary>One row as the web shows it; ranks count from 1. A verified row's replay can be downloaded.</summary>
public sealed record BoardRow(int Rank, long PlayerId, string DisplayName, long Score, bool Verified);

/// <summary>Everything a board page or its feed shows, already read and checked.</summary>
public sealed record BoardView(
    IReadOnlyList<PublicBoard> Boards,
    PublicBoard Board,
    PublicPeriod Period,
    BoardViewKind Kind,
    int PageNumber,
    int PageCount,
    int TotalEntries,
    DateTimeOffset? ResetsAt,
    IReadOnlyList<BoardRow> Rows,
    long? Player = null,
    string? Search = null,
    string? Error = null);
