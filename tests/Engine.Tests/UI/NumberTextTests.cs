/*
 * Checks that a text given a number through SetNumber reads, lays out and draws as if it had been
 * given the same digits as a string, and that changing and drawing the number allocates nothing.
 * Labels come from the AddText helper and are drawn into a RecordingRenderer, whose calls are
 * compared. The allocation test uses a private renderer that accepts characters and throws on
 * strings.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.UI;
using static FlumboozleBirds.Engine.Tests.UI.UiTestKit;

namespace FlumboozleBirds.Engine.Tests.UI;

public sealed class NumberTextTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// A new recorder for each drawing, so the list holds the calls of this one alone and can be
    /// compared with an earlier list.
    /// </summary>
    private List<DrawCall> Draw()
    {
        var renderer = new RecordingRenderer();
        _host.Scene.Draw(renderer);
        return renderer.Texts.ToList();
    }

    /// <summary>
    /// The two limits give the longest texts, up to 11 characters. int.MinValue is the special
    /// case: its positive counterpart does not fit an int, so code that negates first and then
    /// writes digits would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(-1, "-1")]
    [InlineData(1000, "1000")]
    [InlineData(1234567, "1234567")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    public void A_number_reads_lays_out_and_draws_as_its_decimal_text_would(int number, string expected)
    {
        var asText = _host.AddText(expected, new Vector2(300f, 60f), HorizontalAlignment.Right, VerticalAlignment.Middle);
        asText.ShadowColor = Color.Black;
        var drawnAsText = Draw();
        // Switched off after its drawing was recorded; otherwise the second Draw would return the
        // calls of both labels and the lists would differ.
        asText.SceneObject.SetActive(false);
        var asNumber = _host.AddText("before", new Vector2(300f, 60f), HorizontalAlignment.Right, VerticalAlignment.Middle);
        asNumber.ShadowColor = Color.Black;

        asNumber.SetNumber(number);

        Assert.Equal((expected, number), (asNumber.Text, asNumber.Number));
        Assert.Equal(asText.Lines, asNumber.Lines);
        Assert.Equal(drawnAsText, Draw());
    }

    [Fact]
    public void The_same_number_again_changes_nothing_and_another_is_shown_at_once()
    {
        var text = _host.AddText("", new Vector2(300f, 60f));
        text.SetNumber(250);
        var shown = text.Text;

        text.SetNumber(250);
        // Compared by reference: setting the same number again must keep the string already made,
        // not build an equal one.
        Assert.Same(shown, text.Text);

        text.SetNumber(-3);
        Assert.Equal("-3", text.Text);
        Assert.Equal("-3", Assert.Single(Draw()).Text);
    }

    [Fact]
    public void A_longer_or_shorter_number_is_placed_by_its_own_width()
    {
        var text = _host.AddText("", new Vector2(220f, 100f), HorizontalAlignment.Center, VerticalAlignment.Middle);
        text.SetNumber(1234);
        // Drawn once with four digits so that a layout for "1234" exists. If its width of 44 were
        // kept, the "5" would start at -22 instead of -5.5.
        Draw();

        text.SetNumber(5);
        var five = Assert.Single(Draw());
        text.FontSize = 2 * FontSize;
        var larger = Assert.Single(Draw());

        // One character is 0.55 of the font wide, centred on x = 0.
        AssertNear(new Vector2(-0.55f * FontSize / 2f, FontSize / 2f), five.TopLeft);
        // At font size 40 the digit is 22 wide and 40 tall, so its top left corner is at (-11,
        // 20).
        AssertNear(new Vector2(-0.55f * FontSize, FontSize), larger.TopLeft);
    }

    /// <summary>
    /// "12" has the same characters as the number before it, yet assigning it as a string must
    /// still clear Number.
    /// </summary>
    [Theory]
    [InlineData("12")]
    [InlineData("other")]
    public void Text_set_as_a_string_after_a_number_replaces_it(string replacement)
    {
        var text = _host.AddText("", new Vector2(300f, 60f));
        text.SetNumber(12);

        text.Text = replacement;

        Assert.Null(text.Number);
        Assert.Equal(replacement, Assert.Single(Draw()).Text);
        // The same number as before the string has to be accepted again; a check against a
        // remembered 12 must not skip it.
        text.SetNumber(12);
        Assert.Equal(12, text.Number);
    }

    [Fact]
    public void Drawing_a_number_through_a_renderer_of_characters_makes_no_string()
    {
        var text = _host.AddText("", new Vector2(300f, 60f));
        var renderer = new CharacterRenderer();
        // The first number and drawing come before the count, so one-time costs such as compiling
        // the methods and creating buffers are not measured. The second number has five digits
        // too, so it needs no more room.
        text.SetNumber(98765);
        _host.Scene.Draw(renderer);

        var before = GC.GetAllocatedBytesForCurrentThread();
        text.SetNumber(98766);
        _host.Scene.Draw(renderer);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("98766", renderer.Last);
    }

    /// <summary>Takes text as characters only, keeping the last drawn in a buffer of its own.</summary>
    private sealed class CharacterRenderer : IRenderer
    {
        /// <summary>
        /// Holds any int, whose longest text has 11 characters. CopyTo throws if a longer text is
        /// drawn.
        /// </summary>
        private readonly char[] _last = new char[16];
        private int _length;

        /// <summary>
        /// Builds a new string on each read, so it must stay outside the measured stretch.
        /// </summary>
        public string Last => new(_last, 0, _length);

        public void Clear(Color color)
        {
        }

        public void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color)
        {
        }

        /// <summary>
        /// Throwing makes a detour through a string fail with a clear message instead of showing up
        /// only as a byte count.
        /// </summary>
        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) => throw new InvalidOperationException("A number is drawn from its characters.");

        public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color)
        {
            text.CopyTo(_last);
            _length = text.Length;
        }

        public Vector2 Measure(string text, float fontSize) => throw new InvalidOperationException("A number is measured from its characters.");

        /// <summary>
        /// Uses the character width of FixedWidthTextMeasurer: five digits at font size 20 measure
        /// 55 by 20.
        /// </summary>
        public Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => new(text.Length * fontSize * FixedWidthTextMeasurer.CharacterWidth, fontSize);
    }
}
