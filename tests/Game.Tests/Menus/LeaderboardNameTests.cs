/*
 * Feeds awkward player names to the real leaderboard window and checks both what its rows hold and
 * what reaches the renderer. The constructor opens the leaderboard menu and runs a frame; after
 * that, each test pushes names through Show and reads them back from Window.ScoreElements, where
 * row i belongs to name i. Fixed cases compare exact texts, while the random test draws the whole
 * scene into TextRenderer and judges the recorded strings with IsPlainPrintable. Escaped only
 * makes failure messages readable.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Menus.Leaderboards;

namespace FlumboozleBirds.Game.Tests.Menus;

/// <summary>
/// Names on the boards come from other players: any length, any Unicode, controls, direction marks,
/// text that looks like markup. The rows of the real scene draw them as one plain line inside the name column.
/// </summary>
public sealed class LeaderboardNameTests
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no case sees the rows
    /// another one filled.
    /// </summary>
    private readonly GameFixture _fixture = new();

    public LeaderboardNameTests()
    {
        _fixture.Game.Menus.Manager.SetActiveMenu(MenuTypes.Menu_Leaderboard, true);
        _fixture.Host.RunFrame();
    }

    /// <summary>
    /// Looked up in the scene on each access, so it needs the scene that the constructor has
    /// prepared.
    /// </summary>
    private LeaderboardWindow_BoardInnerWindow Window => _fixture.Host.Scene.FindComponent<LeaderboardWindow_BoardInnerWindow>()!;

    // The name column holds 16 characters of the headless measurer at the rows' size: 13 and the ellipsis when cut.
    [Theory]
    [InlineData("<b>Bold</b>", "<b>Bold</b>")]
    [InlineData("[color=red]Red[/color]", "[color=red]Re...")]
    [InlineData("{0} %s &amp;", "{0} %s &amp;")]
    [InlineData("Kiwi\nWren", "Kiwi Wren")]
    [InlineData("Kiwi\r\n\t  Wren ", "Kiwi Wren")]
    [InlineData("\u202Eparc\u202C", "parc")]
    [InlineData("\u2066Wren\u2069\u200B\uFEFF", "Wren")]
    [InlineData("Bell\u0007\u0000\u001B[31m", "Bell[31m")]
    [InlineData("Z\u0301\u0301\u0301\u0301\u0301\u0301\u0301\u0301", "Z\u0301\u0301")]
    [InlineData("\u0301\u0301Wren", "Wren")]
    [InlineData("\U0001F600 Wren", "\U0001F600 Wren")]
    [InlineData("שלום", "שלום")]
    [InlineData("WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW", "WWWWWWWWWWWWW...")]
    [InlineData("\u200F\u200E\u200B", LeaderboardWindow_BoardInnerWindow.NoNameText)]
    [InlineData(" \n\t ", LeaderboardWindow_BoardInnerWindow.NoNameText)]
    [InlineData("", LeaderboardWindow_BoardInnerWindow.NoNameText)]
    public void A_name_is_shown_as_one_plain_line_cut_to_its_column(string displayName, string shown)
    {
        Show(displayName);

        var name = Window.ScoreElements[0].PlayerName!;
        // Assert.Single fails on no line as well as on two, so this also proves that a line break
        // in the name did not survive.
        Assert.Equal(shown, Assert.Single(name.Lines).Text);
        // The single entry has index 0 and amount 42, so its row must read 1 and 42 whatever the
        // name contains.
        Assert.Equal(("1", "42"), (Window.ScoreElements[0].RankPosition!.Text, Window.ScoreElements[0].Amount!.Text));
    }

    /// <summary>
    /// The high half is followed by W and the low half by nothing, so neither forms a pair and each
    /// becomes one U+FFFD; the six characters that result fit the column uncut.
    /// </summary>
    [Fact]
    public void Halves_of_surrogate_pairs_show_as_the_replacement_character()
    {
        // Built here: a test case's data would not carry a lone surrogate through unchanged.
        Show(new string(['\uD800', 'W', 'r', 'e', 'n', '\uDC00']));

        Assert.Equal("\uFFFDWren\uFFFD", Assert.Single(Window.ScoreElements[0].PlayerName!.Lines).Text);
    }

    [Fact]
    public void A_name_of_a_hundred_thousand_letters_is_cut_like_any_other()
    {
        Show(new string('a', 100_000));

        Assert.Equal("aaaaaaaaaaaaa...", Assert.Single(Window.ScoreElements[0].PlayerName!.Lines).Text);
    }

    /// <summary>
    /// Checks 60 rounds of 10 names. The row's text must also be found among the drawn strings, so
    /// a label that is right but drawn differently fails too.
    /// </summary>
    [Fact]
    public void Random_hostile_names_never_leave_their_column_nor_reach_the_renderer_as_anything_but_plain_printable_text()
    {
        string[] pieces =
        [
            "W", "i", "m", " ", "  ", "\n", "\r", "\t", "\u0000", "\u0007", "\u001B[31m", "\u0085", "\u2028", "\u2029",
            "\u200E", "\u200F", "\u202A", "\u202E", "\u2066", "\u200B", "\u200D", "\uFEFF", "\u00AD", "\u0301", "\u20DD",
            "\uD83D\uDE00", "\uD800", "\uDC00", "<b>", "</i>", "[color=#f00]", "{0}", "%s", "&amp;", "\\n", "ש", "ع", "中",
            "\u0BCD", "\u0E47", new string('W', 300),
        ];
        // The fixed seed repeats the same names on each run, so a failure can be reproduced.
        var random = new Random(7);
        for (var round = 0; round < 60; round++)
        {
            var names = new string[10];
            for (var i = 0; i < names.Length; i++)
            {
                var name = new StringBuilder();
                // The upper bound is exclusive, giving 0 to 39 pieces; 0 leaves an empty name,
                // which must still show some text.
                var count = random.Next(0, 40);
                for (var p = 0; p < count; p++)
                {
                    name.Append(pieces[random.Next(pieces.Length)]);
                }

                names[i] = name.ToString();
            }

            Show(names);
            // A new renderer per round keeps the strings of earlier rounds out of the checks
            // below.
            var renderer = new TextRenderer();
            _fixture.Host.Scene.Draw(renderer);

            for (var i = 0; i < names.Length; i++)
            {
                var column = Window.ScoreElements[i].PlayerName!;
                var line = Assert.Single(column.Lines);
                Assert.True(line.Width <= column.Size.X, $"'{Escaped(names[i])}' is drawn {line.Width} wide in a column of {column.Size.X}");
                Assert.True(line.Text.Length > 0, $"'{Escaped(names[i])}' shows nothing");
                Assert.Contains(line.Text, renderer.Texts);
            }

            // Covers all the text the scene drew, not just the name column.
            foreach (var text in renderer.Texts)
            {
                Assert.True(IsPlainPrintable(text), $"'{Escaped(text)}' reached the renderer");
            }
        }
    }

    /// <summary>
    /// Amounts fall by one per name, 42 down to 33 for ten names, so the entries are already in
    /// descending order and row i can be matched with names[i].
    /// </summary>
    private void Show(params string[] names)
    {
        var entries = names.Select((name, i) => new LeaderboardEntry(i, $"p{i}", name, 42 - i)).ToList();
        Window.SetLeaderboard("Best Score", entries.Count, entries);
    }

    /// <summary>
    /// Surrogates are checked first because EnumerateRunes turns a lone half into U+FFFD, which the
    /// category test would accept.
    /// </summary>
    private static bool IsPlainPrintable(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            // The ++i runs only when a next character exists, and moves the index onto it. For a
            // whole pair at 0 and 1 the index ends at 1, the check below finds the high half at 0,
            // and the loop goes on at 2.
            if (char.IsHighSurrogate(text[i]) && (i + 1 == text.Length || !char.IsLowSurrogate(text[++i])))
            {
                return false;
            }

            if (char.IsLowSurrogate(text[i]) && !char.IsHighSurrogate(text[i - 1]))
            {
                return false;
            }
        }

        foreach (var rune in text.EnumerateRunes())
        {
            // Format covers direction marks, zero-width characters and the soft hyphen; U+2028 and
            // U+2029 have categories of their own and so need naming separately.
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                return false;
            }
        }

        return true;
    }

    private static string Escaped(string text) =>
        string.Concat(text.Take(200).Select(c => c < 0x20 || c > 0x7E ? $"\\u{(int)c:X4}" : c.ToString()));

    /// <summary>
    /// Records the strings handed to DrawText and ignores shapes and clearing.
    /// </summary>
    private sealed class TextRenderer : IRenderer
    {
        public List<string> Texts { get; } = [];

        public void Clear(Color color)
        {
        }

        public void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color)
        {
        }

        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) => Texts.Add(text);

        public Vector2 Measure(string text, float fontSize) => new FixedWidthTextMeasurer().Measure(text, fontSize);
    }
}
