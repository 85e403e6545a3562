using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Menus.Leaderboards;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>
/// Builds the boards' menu: a tall card with the three board tabs, ten rows of rank, name and score
/// in fixed columns (a watch button at the end of a row that can be watched), a status line in their
/// place while a page loads or fails, a line under them for a replay that loads, the paging row and the
/// button to the board's web page.
/// </summary>
internal static class LeaderboardMenuBuilder
{
    private const float CardHeight = 1680f;
    private const float TabTextSize = 48f;
    private const float RowTextSize = 48f;
    private const float RowTop = 330f;
    private const float RowPitch = 90f;

    /// <summary>The watch button's label: a short word, since the row leaves it little room.</summary>
    public const string WatchLabel = "VIEW";

    private static readonly Vector2 TabSize = new(270f, 120f);
    private static readonly Vector2 RowSize = new(900f, 80f);
    private static readonly Color RowColor = Color.FromHex("#EEF3F8");
    private static readonly Color TabColor = Color.FromHex("#DCE6F0");
    private static readonly Color Quiet = Palette.Ink.WithAlpha(0.6f);

    // The three columns of a row, as (centre x, width) on the row, and the watch button after them.
    private static readonly (float X, float Width) RankColumn = (-390f, 90f);
    private static readonly (float X, float Width) NameColumn = (-115f, 430f);
    private static readonly (float X, float Width) ScoreColumn = (200f, 170f);
    private static readonly Vector2 WatchButtonPlace = new(365f, 0f);
    private static readonly Vector2 WatchButtonSize = new(140f, 68f);

    /// <summary>The menu object and its component; the menu starts inactive, so its window loads a page only when it opens.</summary>
    public static (SceneObject Menu, LeaderboardMenu Component) Build(Scene scene, SceneObject canvas)
    {
        var menu = MenuLayout.Screen(scene, nameof(MenuTypes.Menu_Leaderboard), canvas, Palette.Shade);
        menu.SetActive(false);
        var card = MenuLayout.Card(scene, "BoardInnerWindow", menu, Vector2.Zero, CardHeight);
        UiFactory.Text(scene, "Title", card, new Vector2(-20f, 735f), new Vector2(MenuLayout.CardWidth - 260f, 130f), "LEADERBOARD", 80f, Palette.Ink);
        var close = MenuLayout.CloseButton(scene, card, CardHeight);

        var monthly = Tab(scene, card, "ShowScoreButton_1", -290f, 600f, "MONTHLY");
        var allTime = Tab(scene, card, "ShowScoreButton_2", 0f, 600f, "ALL-TIME");
        var weekly = Tab(scene, card, "ShowScoreButton_3", 290f, 600f, "WEEKLY");
        var title = UiFactory.Text(scene, "ScoreTitle", card, new Vector2(0f, 502f), new Vector2(RowSize.X, 80f), string.Empty, 60f, Palette.Ink);
        var reset = UiFactory.Text(scene, "ResetText", card, new Vector2(0f, 447f), new Vector2(RowSize.X, 56f), string.Empty, 48f, Quiet);

        // The column heads go with the rows: hidden behind the status text.
        var rows = scene.CreateObject("ScoreElements_Parent", card);
        Cell(scene, rows, "Header_Rank", RankColumn, 397f, "#", 48f, Quiet, HorizontalAlignment.Center);
        Cell(scene, rows, "Header_Name", NameColumn, 397f, "PLAYER", 48f, Quiet, HorizontalAlignment.Left);
        Cell(scene, rows, "Header_Score", ScoreColumn, 397f, "SCORE", 48f, Quiet, HorizontalAlignment.Right);
        var window = new LeaderboardWindow_BoardInnerWindow
        {
            ScoreTitle = title,
            ResetText = reset,
            ScoreElements_Parent = rows,
            ShowScoreButton_1 = monthly,
            ShowScoreButton_2 = allTime,
            ShowScoreButton_3 = weekly,
            OriginalColor_ScoreButton = TabColor,
            HighlightedColor_ScoreButton = Palette.Accent,
            OriginalColor_PlayerName = Palette.Ink,
            HighlightedColor_PlayerName = Palette.AccentDark,
        };
        for (var i = 0; i < LeaderboardWindow_BoardInnerWindow.PageSize; i++)
        {
            window.ScoreElements.Add(Row(scene, rows, i));
        }

        window.StatusText = UiFactory.Text(scene, "StatusText", card, new Vector2(0f, -75f), new Vector2(RowSize.X - 80f, 300f), string.Empty, 54f, Palette.Ink);
        window.WatchStatusText = UiFactory.Text(scene, "WatchStatusText", card, new Vector2(0f, -548f), new Vector2(RowSize.X, 56f), string.Empty, 48f, Palette.AccentDark);
        window.PreviousPageButton = Tab(scene, card, "PreviousPageButton", -290f, -640f, "PREV");
        window.HighestScoreButton = Tab(scene, card, "HighestScoreButton", 0f, -640f, "TOP");
        window.NextPageButton = Tab(scene, card, "NextPageButton", 290f, -640f, "NEXT");
        // As wide as the tab rows, so it keeps the card's margin instead of nearly touching its edges.
        window.WebBoardButton = UiFactory.Button(scene, "WebBoardButton", card, new Vector2(0f, -760f), new Vector2(3 * TabSize.X + 40f, 100f), "SEE IT ON THE WEB", TabTextSize, Palette.Ink, Palette.Paper);
        card.AddComponent(window);

        // Escape closes the boards as the close button does.
        menu.AddComponent(new UiForm { CancelButton = close });
        return (menu, new LeaderboardMenu { CloseButton = close, BoardInnerWindow = window });
    }

    private static UiButton Tab(Scene scene, SceneObject card, string name, float x, float y, string label) =>
        UiFactory.Button(scene, name, card, new Vector2(x, y), TabSize, label, TabTextSize, TabColor, Palette.Ink);

    private static LeaderboardScoreElement Row(Scene scene, SceneObject rows, int index)
    {
        var row = UiFactory.Panel(scene, $"LeaderboardScoreElement_{index}", rows, new Vector2(0f, RowTop - index * RowPitch), RowSize, RowColor, 30f);
        return row.AddComponent(new LeaderboardScoreElement
        {
            RankPosition = Cell(scene, row, "RankPosition", RankColumn, 0f, string.Empty, RowTextSize, Quiet, HorizontalAlignment.Center),
            PlayerName = Cell(scene, row, "PlayerName", NameColumn, 0f, string.Empty, RowTextSize, Palette.Ink, HorizontalAlignment.Left),
            Amount = Cell(scene, row, "Amount", ScoreColumn, 0f, string.Empty, RowTextSize, Palette.Ink, HorizontalAlignment.Right),
            WatchButton = WatchButton(scene, row),
        });
    }

    private static UiButton WatchButton(Scene scene, SceneObject row)
    {
        var button = UiFactory.Button(scene, "WatchButton", row, WatchButtonPlace, WatchButtonSize, WatchLabel, 48f, Palette.Accent, Palette.Ink, hoverMotion: false);
        button.SceneObject.SetActive(false);
        return button;
    }

    /// <summary>One column's text: a single line, cut with an ellipsis where it would run into the next column.</summary>
    private static UiText Cell(Scene scene, SceneObject parent, string name, (float X, float Width) column, float y, string text, float size, Color color, HorizontalAlignment alignment)
    {
        var cell = UiFactory.Text(scene, name, parent, new Vector2(column.X, y), new Vector2(column.Width, RowSize.Y), text, size, color);
        cell.WordWrap = false;
        cell.Ellipsis = true;
        cell.HorizontalAlignment = alignment;
        return cell;
    }
}
