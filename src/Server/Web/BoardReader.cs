using System.Globalization;
using FlumboozleBirds.Backend;

namespace FlumboozleBirds.Server.Web;

/// <summary>A page address or parameter that cannot be answered; its message is safe to show.</summary>
internal sealed class BoardRequestException(int status, string message) : Exception(message)
{
    public int Status { get; } = status;
}

/// <summary>Reads the public boards for the web pages and the feed: checks the address's parameters, then asks the service.</summary>
internal sealed class BoardReader(BackendService service)
{
    public const int PageSize = 25;

    // Past this a page would start beyond any board the ranking can hold.
    private const int MaxPageNumber = int.MaxValue / PageSize;

    private readonly PublicBoards _boards = new(service.Statistics);

    public IReadOnlyList<PublicBoard> Boards => _boards.All;

    /// <summary>Boards after the first two appear only once someone has a score on them.</summary>
    public IReadOnlyList<PublicBoard> ShownBoards() =>
        [.. _boards.All.Where((board, index) => index < 2 || board.Periods.Any(p => service.CountOnLeaderboard(p.Statistic) > 0))];

    public PublicBoard? DefaultBoard => _boards.Default;

    public (PublicBoard Board, PublicPeriod Period) Find(string board, string period)
    {
        var found = _boards.Find(board) ?? throw new BoardRequestException(StatusCodes.Status404NotFound, "There is no board at this address.");
        var tab = found.Period(period) ?? throw new BoardRequestException(StatusCodes.Status404NotFound, $"The {found.Title} board has no such period.");
        return (found, tab);
    }

    /// <summary>The version of the board behind the address, or null when the address names no board.</summary>
    public (DateTimeOffset, long)? VersionOf(string board, string period) =>
        _boards.Find(board)?.Period(period) is { } tab ? service.LeaderboardVersion(tab.Statistic) : null;

    /// <summary>A page of <see cref="PageSize"/> rows; <paramref name="page"/> counts from 1, null for the first.</summary>
    public BoardView Page(string board, string period, string? page)
    {
        var (found, tab) = Find(board, period);
        var number = page is null ? 1 : ParsePageNumber(page);
        var read = service.GetPublicLeaderboard(tab.Statistic, (number - 1) * PageSize, PageSize);
        var view = View(found, tab, BoardViewKind.Page, number, read);
        if (number > 1 && number > view.PageCount)
            throw new BoardRequestException(StatusCodes.Status404NotFound, $"There is no page {number}: this board has {view.PageCount} page{(view.PageCount == 1 ? "" : "s")}.");
        return view;
    }

    /// <summary>The page that holds the player, with the player marked.</summary>
    public BoardView Player(string board, string period, string player)
    {
        var (found, tab) = Find(board, period);
        if (!long.TryParse(player, NumberStyles.None, CultureInfo.InvariantCulture, out var playerId) || playerId < 1)
            throw new BoardRequestException(StatusCodes.Status400BadRequest, "A player is named in the address by a number.");
        var read = service.GetPublicPageOfPlayer(tab.Statistic, playerId, PageSize);
        if (!read.PlayerHasEntry)
            throw new BoardRequestException(StatusCodes.Status404NotFound, $"That player has no score on the {tab.Label.ToLowerInvariant()} {found.Title} board.");
        return View(found, tab, BoardViewKind.Player, read.Entries[0].Position / PageSize + 1, read) with { Player = playerId };
    }

    /// <summary>The replay that verified the player's row, or null when the row has none.</summary>
    public (string Statistic, byte[]? Replay) Replay(string board, string period, long playerId)
    {
        var (_, tab) = Find(board, period);
        return (tab.Statistic, service.GetReplay(tab.Statistic, playerId));
    }

    /// <summary>Every player on the board whose name contains the text, best first, up to a page of them.</summary>
    public BoardView Search(string board, string period, string? name)
    {
        var (found, tab) = Find(board, period);
        var text = name?.Trim() ?? "";
        if (text.Length == 0)
            throw new BoardRequestException(StatusCodes.Status400BadRequest, "Type a name to search for.");
        if (text.Length > InputRules.MaxSearchTextLength)
            throw new BoardRequestException(StatusCodes.Status400BadRequest, $"A name to search for has at most {InputRules.MaxSearchTextLength} characters.");
        var read = service.FindOnLeaderboard(tab.Statistic, text, PageSize);
        return View(found, tab, BoardViewKind.Search, 1, read) with { Search = text };
    }

    /// <summary>The first page of the board, for a page whose own request failed but whose board is known.</summary>
    public BoardView Fallback(PublicBoard board, PublicPeriod period, string error) =>
        View(board, period, BoardViewKind.Page, 1, service.GetPublicLeaderboard(period.Statistic, 0, PageSize)) with { Error = error };

    private static int ParsePageNumber(string page) =>
        int.TryParse(page, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number is >= 1 and <= MaxPageNumber
            ? number
            : throw new BoardRequestException(StatusCodes.Status400BadRequest, "A page number is a whole number from 1.");

    private BoardView View(PublicBoard board, PublicPeriod period, BoardViewKind kind, int number, LeaderboardPage read) => new(
        ShownBoards(),
        board,
        period,
        kind,
        number,
        Math.Max(1, (read.TotalEntries + PageSize - 1) / PageSize),
        read.TotalEntries,
        read.ResetsAt,
        [.. read.Entries.Select(e => new BoardRow(e.Position + 1, e.PlayerId, e.DisplayName, e.StatValue, e.Verified))]);
}
