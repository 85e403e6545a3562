/*
 * Checks, case by case, how a server address, mode, period and player id become the address of a
 * web leaderboard page, or null where there is no such page.
 */
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Menus.Leaderboards;

namespace FlumboozleBirds.Game.Tests.Menus;

public sealed class WebBoardAddressTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080/", GameModeTypes.Arcade, RefreshTimeTypes.Weekly, "12", "http://127.0.0.1:5080/leaderboards/arcade/weekly/players/12")]
    [InlineData("https://boards.example", GameModeTypes.Arcade, RefreshTimeTypes.AllTime, "7", "https://boards.example/leaderboards/arcade/all-time/players/7")]
    [InlineData(" https://boards.example/// ", GameModeTypes.Stage, RefreshTimeTypes.Monthly, null, "https://boards.example/leaderboards/stage/monthly")]
    // An id that is not the server's number would only make a broken address: the top of the board opens instead.
    [InlineData("https://boards.example", GameModeTypes.Arcade, RefreshTimeTypes.Weekly, "../../admin", "https://boards.example/leaderboards/arcade/weekly")]
    [InlineData("https://boards.example", GameModeTypes.Arcade, RefreshTimeTypes.Weekly, "", "https://boards.example/leaderboards/arcade/weekly")]
    [InlineData("", GameModeTypes.Arcade, RefreshTimeTypes.Weekly, "12", null)]
    [InlineData(null, GameModeTypes.Arcade, RefreshTimeTypes.Weekly, "12", null)]
    [InlineData("https://boards.example", GameModeTypes.Arcade, RefreshTimeTypes.Daily, "12", null)]
    [InlineData("https://boards.example", GameModeTypes.Hell, RefreshTimeTypes.Weekly, "12", null)]
    public void The_address_is_the_boards_page_on_that_server_at_the_players_place(string? server, GameModeTypes mode, RefreshTimeTypes period, string? playerId, string? expected)
    {
        Assert.Equal(expected, WebBoardAddress.Of(server, mode, period, playerId));
    }
}
