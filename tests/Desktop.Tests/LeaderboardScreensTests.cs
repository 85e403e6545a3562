/*
 * Draws the leaderboard menu from a live loopback server and checks that its text stays within the
 * columns and that its card appears. It seeds 34 guests, registers a player through the menus, and
 * photographs the boards as buttons are clicked. Rows are then set directly with names made to
 * break the layout, and at last the server is stopped to bring up the failure text. The order
 * matters, since nothing can be fetched after that stop. The pictures are measured once the window
 * is closed.
 */
using System.Globalization;
using System.Numerics;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Menus.Leaderboards;
using FlumboozleBirds.TestSupport;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>
/// The boards' menu in the real window against a seeded server: one screenshot per board, one of the
/// failure, and one of the rows filled with hostile names, each measured in the window's own font.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public sealed class LeaderboardScreensTests
{
    private const string AllTime = "Arcade_BestScore_AllTime";
    private const string Weekly = "Arcade_BestScore_Weekly";
    private const string Monthly = "Arcade_BestScore_Monthly";

    /// <summary>Names the server takes: as long as it allows, right to left, markup-looking, beyond Latin.</summary>
    private static readonly string[] SeededNames =
    [
        "WWWWWWWWWWWWWWWWWWWWWWWWW", "<b>bold</b> [i]", "שלום עולם", "Ærøskøbing Åse", "Zoë \U0001F426 Flyer",
        "mmmmmmmmmmmmmmmmmmmmmmmmm", "{0} %s &amp; \\n", "Kiwi", "Little Wren", "中文名字",
    ];

    /// <summary>Names no server of ours would store, set straight into the rows.</summary>
    private static readonly string[] HostileNames =
    [
        new string('W', 400), "Kiwi\nWren\r\n\tthe third", "\u202Eesrever ni\u202C", "<color=red>Red</color> <b>",
        "Z\u0334\u0321\u0322\u031B\u0324\u0325\u034Ea\u0338\u0322l\u0335g\u0337o\u0336", "שלום עולם 中文 العربية",
        "\u0000\u0007\u001B[31mBell", new string(['\uD800', 'l', 'o', 'n', 'e', '\uDC00']),
        string.Concat(Enumerable.Repeat("\U0001F600", 30)), string.Empty,
    ];

    [SkippableFact]
    public void Each_board_the_failure_and_hostile_names_are_drawn_inside_the_card_and_their_columns()
    {
        // Synchronous throughout: the window's drawing context belongs to this thread, and an await could resume on another.
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);
        using var server = new LoopbackServer();
        // The first ten guests take the seeded names; the others become Flyer 10 to Flyer 33.
        for (var i = 0; i < 34; i++)
        {
            var (other, _) = server.NewGuestAsync(i < SeededNames.Length ? SeededNames[i] : string.Create(CultureInfo.InvariantCulture, $"Flyer {i:00}")).GetAwaiter().GetResult();
            // Integer division gives neighbours the same all-time score: guests 0 and 1 get 300, 2
            // and 3 get 285, down to 60. Weekly scores fall from 500 to 269 without ties, and
            // monthly ones are mixed between 1 and 101. The player's 180, posted later, therefore
            // ties with guests 16 and 17 on the all-time board, comes below everyone on the weekly
            // one and above everyone on the monthly one.
            var posted = other.UpdatePlayerStatisticsAsync(
                [new(AllTime, 300 - i / 2 * 15), new(Weekly, 500 - i * 7), new(Monthly, i * 37 % 101 + 1)]).GetAwaiter().GetResult();
            Assert.True(posted.IsSuccess);
        }

        using var device = new TempFolder();
        var shots = new List<string>();

        var windowGame = new WindowGame(WindowGame.Content with { DataDirectory = device.Path }, server.BaseAddress);
        using (windowGame)
        {
            var (host, game) = (windowGame.Host, windowGame.Game);
            var menus = game.Menus.Manager;
            // Three frames run before each picture, so that changes just made to the menu are
            // drawn in it.
            void Shot(string name) => shots.Add(windowGame.Shot(name, framesFirst: 3));

            host.RunFrames(10);
            game.Scene.FindComponent<Game.Menus.Accounts.PlayerAuthenticationMenu>(includeInactive: true)!.RegistrationButton!.Click();
            windowGame.Settle();
            host.RunFrames(120);
            windowGame.Settle();
            // The player in the middle of the boards.
            Assert.True(windowGame.Backend!.UpdatePlayerStatisticsAsync([new(AllTime, 180), new(Weekly, 180), new(Monthly, 180)]).GetAwaiter().GetResult().IsSuccess);

            var window = game.Scene.FindComponent<LeaderboardWindow_BoardInnerWindow>(includeInactive: true)!;
            // A fixed zone keeps the times shown from depending on the machine that runs the test.
            window.TimeZone = TimeZoneInfo.Utc;
            // Goes straight to the pre-game menu without playing a first game, so the only scores
            // on the boards are the posted ones.
            menus.SetActiveMenu(MenuTypes.Menu_PreGame, true);
            host.RunFrames(3);
            game.Menus.PreGame.LeaderboardButton!.Click();
            windowGame.Settle();
            Shot("leaderboard-all-time.png");
            window.ShowScoreButton_3!.Click();
            windowGame.Settle();
            Shot("leaderboard-weekly.png");
            window.HighestScoreButton!.Click();
            windowGame.Settle();
            Shot("leaderboard-weekly-top.png");

            // Ranks run from 100 to 109 and the amounts have ten digits, more than an int can
            // hold, so the number columns are strained along with the names.
            var entries = HostileNames.Select((name, i) => new LeaderboardEntry(i + 100, $"p{i}", name, 9_999_999_999L - i)).ToList();
            // Bypasses the server, so the rows receive the names exactly as written above.
            window.SetLeaderboard("Best Score", entries.Count, entries);
            Shot("leaderboard-hostile-names.png");
            var measurer = game.Scene.TextMeasurer;
            foreach (var row in window.ScoreElements)
            {
                foreach (var column in new[] { row.RankPosition!, row.PlayerName!, row.Amount! })
                {
                    // Each column must come out as exactly one line, even for the name that
                    // contains line breaks.
                    var line = Assert.Single(column.Lines);
                    // Measured with the scene's own measurer at the column's current font size, so
                    // text that was shortened or shrunk to fit is judged as it is drawn.
                    var width = measurer.Measure(line.Text, column.FontSize).X;
                    Assert.True(width <= column.Size.X, $"'{line.Text}' is {width} wide in the window's font, its column {column.Size.X}");
                }
            }

            // With the server gone, the next board asked for has to fail, which brings up the
            // status text.
            server.Stop();
            window.ShowScoreButton_1!.Click();
            windowGame.Settle();
            Assert.Equal(LeaderboardWindow_BoardInnerWindow.FailureText, window.StatusText!.Text);
            Shot("leaderboard-failed.png");
        }

        foreach (var path in shots)
        {
            var shot = PngImage.Load(path);
            // This point near the corner lies outside the area measured below, so it gives the
            // colour around the card.
            var shade = Screens.ColorAt(shot, new Vector2(-520f, -940f));
            // At least 30 percent of the area must differ from that colour, which an undrawn card
            // would not reach.
            Assert.InRange(Screens.CountLitPixels(shot, Vector2.Zero, new Vector2(800f, 1500f), shade), 0.3, 1.0);
        }

        // Connection errors are expected, because the server was stopped on purpose; any other
        // error fails the test.
        Assert.DoesNotContain(windowGame.Logged.Entries, e => e.Level == LogLevel.Error && !e.Message.StartsWith(BackendError.ConnectionFailed, StringComparison.Ordinal));
    }
}
