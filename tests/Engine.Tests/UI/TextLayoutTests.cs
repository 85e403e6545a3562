/*
 * Checks how a text is broken into lines, cut, aligned, scaled and drawn, and how a point is
 * traced back to a character. Each test builds a label at the origin with the helpers of
 * UiTestKit, then reads its Lines, the draw calls or HitTestCharacter. The numbers rest on a fixed
 * width of 11 units per character and a line height of 20, with y pointing up and the box centred
 * on the origin. A draw call's position is the top left corner of its line.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.UI;
using static FlumboozleBirds.Engine.Tests.UI.UiTestKit;

namespace FlumboozleBirds.Engine.Tests.UI;

public class TextLayoutTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// An empty line shows as two bars in a row. No lines at all and one empty line both give "",
    /// so this cannot tell them apart.
    /// </summary>
    private static string Joined(UiText text) => string.Join("|", text.Lines.Select(l => l.Text));

    private List<DrawCall> Draw()
    {
        var renderer = new RecordingRenderer();
        _host.Scene.Draw(renderer);
        return renderer.Texts.ToList();
    }

    /// <summary>
    /// The box spans -110 to 110 and -50 to 50. Left and top start at (-110, 50); centred text
    /// starts at -44 / 2 = -22 and 20 / 2 = 10; right is 110 - 44 = 66, and bottom is -50 + 20 =
    /// -30.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top, -110f, 50f)]
    [InlineData(HorizontalAlignment.Center, VerticalAlignment.Middle, -22f, 10f)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom, 66f, -30f)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Top, 66f, 50f)]
    public void A_line_is_placed_by_its_alignment_inside_the_size(HorizontalAlignment horizontal, VerticalAlignment vertical, float left, float top)
    {
        // 220 × 100 box centred on the origin; "abcd" is 44 wide and 20 tall.
        AddText("abcd", new Vector2(220f, 100f), horizontal, vertical);

        var call = Assert.Single(Draw());

        Assert.Equal("abcd", call.Text);
        AssertNear(new Vector2(left, top), call.TopLeft);
        Assert.Equal(FontSize, call.FontSize);
    }

    [Fact]
    public void Explicit_line_breaks_stack_lines_downwards_and_keep_empty_lines()
    {
        // "\r\n" counts as one break and the "\n" after it as another, which leaves exactly one
        // empty line between the words.
        var text = AddText("ab\r\n\nwxyz", new Vector2(220f, 100f), HorizontalAlignment.Center, VerticalAlignment.Middle);

        Assert.Equal("ab||wxyz", Joined(text));
        // The empty line takes up height but makes no draw call, so the second call belongs to the
        // third line.
        var calls = Draw();
        Assert.Equal(["ab", "wxyz"], calls.Select(c => c.Text));
        // Three lines of 20 centred on y = 0: the block's top is at 30 and the third line starts 40 below.
        AssertNear(new Vector2(-11f, 30f), calls[0].TopLeft);
        AssertNear(new Vector2(-22f, -10f), calls[1].TopLeft);
    }

    /// <summary>
    /// A width of 115 holds 10 characters and 98 holds 8. The 5 units above 110 keep rounding from
    /// deciding a break. In the "hi" case the long word moves to a line of its own before it is
    /// split, rather than filling the rest of the first line.
    /// </summary>
    [Theory]
    [InlineData("the quick brown fox", 115f, "the quick|brown fox")]
    [InlineData("the quick brown fox", 98f, "the|quick|brown|fox")] // "the quick" is 99 wide
    [InlineData("a   b", 22f, "a|b")] // spaces at a break vanish
    [InlineData("abcdefghijklmnop", 115f, "abcdefghij|klmnop")] // a word wider than the line is split
    [InlineData("hi abcdefghijklmnop", 115f, "hi|abcdefghij|klmnop")]
    [InlineData("one two\nthree four five", 115f, "one two|three four|five")]
    [InlineData("the quick brown fox", 0f, "the quick brown fox")] // no width, no wrapping
    [InlineData("", 110f, "")]
    public void Words_wrap_to_the_width(string source, float width, string expected)
    {
        var text = AddText(source, new Vector2(width, 200f));

        Assert.Equal(expected, Joined(text));
    }

    /// <summary>
    /// 66 units hold six characters and the mark takes three, which leaves three for the text. With
    /// accents or surrogate pairs the third one would be half of a letter, so the cut falls back to
    /// two. At 22 units the mark alone, 33 wide, is too much.
    /// </summary>
    [Theory]
    [InlineData("abcdef", 66f, "abcdef")] // exactly as wide as the line: kept whole
    [InlineData("abcdefgh", 66f, "abc...")]
    [InlineData("e\u0301e\u0301e\u0301e\u0301", 66f, "e\u0301...")] // a letter keeps its accent
    [InlineData("\U0001F600\U0001F600\U0001F600\U0001F600", 66f, "\U0001F600...")] // a pair of surrogates stays whole
    [InlineData("abcdefgh\nab", 66f, "abc...|ab")] // each line on its own
    [InlineData("abcdef", 22f, "")] // not even the mark fits: nothing rather than an overflow
    public void A_line_too_wide_for_an_unwrapped_text_is_cut_with_an_ellipsis(string source, float width, string expected)
    {
        var text = AddText(source, new Vector2(width, 200f));
        text.WordWrap = false;
        text.Ellipsis = true;

        Assert.Equal(expected, Joined(text));
        Assert.All(text.Lines, line => Assert.True(line.Width <= width, $"'{line.Text}' is {line.Width} wide"));
    }

    [Fact]
    public void A_wrapped_text_wraps_rather_than_cuts()
    {
        // WordWrap is left at its default, which is on. It wins over Ellipsis: the word of 88
        // units is split after six characters and no mark appears.
        var text = AddText("abcdefgh", new Vector2(66f, 200f));
        text.Ellipsis = true;

        Assert.Equal("abcdef|gh", Joined(text));
    }

    /// <summary>
    /// Lines is read after each change, before the next one, so a layout kept from the previous
    /// state would fail at the step that should have replaced it.
    /// </summary>
    [Fact]
    public void The_layout_follows_changes_of_text_size_and_font_size()
    {
        var text = AddText("the quick brown fox", new Vector2(115f, 200f));
        Assert.Equal("the quick|brown fox", Joined(text));

        text.Size = new Vector2(230f, 200f);
        Assert.Equal("the quick brown fox", Joined(text));

        // Characters are now 22 wide, so 230 holds ten of them, just as 115 did at the smaller
        // size, and the same break returns.
        text.FontSize = FontSize * 2f;
        Assert.Equal("the quick|brown fox", Joined(text));

        text.Text = "wren";
        Assert.Equal("wren", Joined(text));
        Assert.Equal("wren", Assert.Single(Draw()).Text);

        // At this size the sentence is 418 wide in a box of 230. Without wrapping and without
        // Ellipsis it still stays whole on one line.
        text.WordWrap = false;
        text.Text = "the quick brown fox";
        Assert.Equal("the quick brown fox", Joined(text));
    }

    [Fact]
    public void A_scaled_parent_scales_the_drawn_font_and_positions_but_not_the_wrapping()
    {
        var parent = _host.Scene.CreateObject("canvas");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var text = AddText("the quick brown fox", new Vector2(115f, 100f));
        // Keeping the local values lets the label take on the parent's scale of 2; keeping the
        // world values would cancel it out.
        text.Transform.SetParent(parent.Transform, keepWorldValues: false);

        var calls = Draw();

        Assert.Equal(["the quick", "brown fox"], calls.Select(c => c.Text));
        Assert.All(calls, c => Assert.Equal(FontSize * 2f, c.FontSize));
        // The local corner (-57.5, 50) doubles to (-115, 100), and the second line lies 2 × 20 =
        // 40 lower, at 60.
        AssertNear(new Vector2(-115f, 100f), calls[0].TopLeft);
        AssertNear(new Vector2(-115f, 60f), calls[1].TopLeft);
    }

    [Fact]
    public void A_shadow_is_drawn_first_offset_by_the_scale()
    {
        var parent = _host.Scene.CreateObject("canvas");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var text = AddText("shadowed", new Vector2(400f, 100f));
        text.ShadowColor = new Engine.Drawing.Color(0f, 0f, 0f, 0.5f);
        text.ShadowOffset = new Vector2(3f, -4f);
        text.Transform.SetParent(parent.Transform, keepWorldValues: false);

        var calls = Draw();

        Assert.Equal(2, calls.Count);
        Assert.Equal(text.ShadowColor, calls[0].Color);
        Assert.Equal(text.Color, calls[1].Color);
        // The offset (3, -4) is doubled by the parent's scale to (6, -8). The shadow has to be the
        // first call, or it would cover the text.
        AssertNear(calls[1].TopLeft + new Vector2(6f, -8f), calls[0].TopLeft);
    }

    /// <summary>
    /// The box starts at (-110, 50) and each row covers 20 units. For 'z', 34 / 11 gives column 3,
    /// and the three characters of "ab\n" come before it, so the index is 6. The line break counts,
    /// because the index refers to the source text. A point on no character gives -1.
    /// </summary>
    [Theory]
    [InlineData(-110f + 5f, 50f - 5f, 0)] // 'a' of line one
    [InlineData(-110f + 12f, 50f - 19f, 1)] // 'b', near the bottom of the line
    [InlineData(-110f + 34f, 50f - 25f, 6)] // 'z' of line two: "ab\n" comes before it, "wxy" before 'z'
    [InlineData(-110f + 23f, 50f - 5f, -1)] // past the end of "ab"
    [InlineData(-120f, 50f - 5f, -1)] // left of the text
    [InlineData(-110f + 5f, 55f, -1)] // above it
    [InlineData(-110f + 5f, 50f - 45f, -1)] // below the last line
    public void The_character_under_a_point_is_found_across_lines(float x, float y, int expected)
    {
        var text = AddText("ab\nwxyz", new Vector2(220f, 100f));

        Assert.Equal(expected, text.HitTestCharacter(new Vector2(x, y)));
    }

    [Fact]
    public void Character_hit_testing_accounts_for_wrapping_and_alignment()
    {
        var text = AddText("the quick brown fox", new Vector2(115f, 100f), HorizontalAlignment.Right);

        // Line two "brown fox" sits against the right edge (57.5); its 'f' is the seventh character.
        var index = text.HitTestCharacter(new Vector2(57.5f - 99f + 6.5f * CharWidth, 50f - 30f));

        // The index is 16: ten characters for "the quick" and the space that vanished at the
        // break, then six for "brown ". Counting only the drawn characters would give 15.
        Assert.Equal("the quick brown fox".IndexOf('f'), index);
    }

    private UiText AddText(string text, Vector2 size, HorizontalAlignment horizontal = HorizontalAlignment.Left, VerticalAlignment vertical = VerticalAlignment.Top) =>
        _host.AddText(text, size, horizontal, vertical);
}
