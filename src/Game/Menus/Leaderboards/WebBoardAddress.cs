using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Menus.Leaderboards;

/// <summary>
/// The address of a board's public web page on the server that serves the boards: the page that holds the player
/// when the player is known, the top of the board otherwise.
/// </summary>
public static class WebBoardAddress
{
    /// <summary>The page, or null when there is no server address or the board has no web page.</summary>
    public static string? Of(string? serverAddress, GameModeTypes mode, RefreshTimeTypes period, string? playerId)
    {
        if (string.IsNullOrWhiteSpace(serverAddress) || PeriodOf(period) is not { } tab || ModeOf(mode) is not { } board)
        {
            return null;
        }

        var page = $"{serverAddress.Trim().TrimEnd('/')}/leaderboards/{board}/{tab}";
        // Ids are the server's numbers; anything else would only make a broken address, so it opens the top instead.
        return playerId is { Length: > 0 } id && id.All(char.IsAsciiDigit) ? $"{page}/players/{id}" : page;
    }

    private static string? ModeOf(GameModeTypes mode) => mode switch
    {
        GameModeTypes.Arcade => "arcade",
        GameModeTypes.Stage => "stage",
        _ => null,
    };

    private static string? PeriodOf(RefreshTimeTypes period) => period switch
    {
        RefreshTimeTypes.Weekly => "weekly",
        RefreshTimeTypes.Monthly => "monthly",
        RefreshTimeTypes.AllTime => "all-time",
        _ => null,
    };
}
