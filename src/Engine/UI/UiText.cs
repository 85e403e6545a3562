using System.Globalization;
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Tweens;

namespace FlumboozleBirds.Engine.UI;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

/// <summary>One laid-out line: its text, where it starts in the source text, and its width.</summary>
public readonly record struct UiTextLine(string Text, int Start, float Width);

/// <summary>
/// Text inside the element's rectangle: explicit line breaks, word wrapping to the width (a zero
/// width never wraps), and alignment on both axes. Layout happens in unscaled units and is cached
/// until the text, width, font size or wrapping change, so drawing allocates nothing. A text can
/// also hold a number (<see cref="SetNumber"/>), written into a buffer of its own and drawn from
/// it, so a count that changes makes no string.
/// </summary>
public sealed class UiText : UiElement, IColorTarget
{
    /// <summary>What ends a line that <see cref="Ellipsis"/> cut.</summary>
    public const string EllipsisMark = "...";

    private readonly List<UiTextLine> _lines = [];
    private string _text = string.Empty;
    private float _fontSize = 36f;
    private bool _wordWrap = true;
    private bool _ellipsis;
    private bool _layoutValid;
    private float _layoutWidth;

    // A number's digits and sign, their count, whether the text holds a number, and the number's
    // string, made only when asked for.
    private char[]? _digits;
    private string? _numberText;
    private int _digitCount;
    private bool _isNumber;
    private int _number;
    private bool _numberMeasured;
    private float _numberWidth;

    public UiText() => RaycastTarget = false;

    public string Text
    {
        get => _isNumber ? _numberText ??= new string(_digits!, 0, _digitCount) : _text;
        set
        {
            value ??= string.Empty;
            if (_isNumber || !string.Equals(_text, value, StringComparison.Ordinal))
            {
                _isNumber = false;
                _text = value;
                _layoutValid = false;
            }
        }
    }

    /// <summary>The number the text holds, or null when it holds a text set as a string.</summary>
    public int? Number => _isNumber ? _number : null;

    /// <summary>
    /// Shows <paramref name="value"/> in decimal (a minus sign before a negative one, no grouping),
    /// written into the text's own buffer: no string is made, and the same number again changes
    /// nothing. A number is one line; it is never wrapped or cut.
    /// </summary>
    public void SetNumber(int value)
    {
        if (_isNumber && _number == value)
        {
            return;
        }

        // The longest is int.MinValue: a sign and ten digits.
        _digits ??= new char[11];
        value.TryFormat(_digits, out _digitCount, default, CultureInfo.InvariantCulture);
        _number = value;
        _isNumber = true;
        _numberText = null;
        _numberMeasured = false;
        _layoutValid = false;
    }

    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (_fontSize != value)
            {
                _fontSize = value;
                _layoutValid = false;
                _numberMeasured = false;
            }
        }
    }

    public bool WordWrap
    {
        get => _wordWrap;
        set
        {
            if (_wordWrap != value)
            {
                _wordWrap = value;
                _layoutValid = false;
            }
        }
    }

    /// <summary>
    /// With wrapping off, a line wider than the rectangle is cut to fit and ends in <see cref="EllipsisMark"/>;
    /// the cut never splits a character from its marks. A zero width never cuts.
    /// </summary>
    public bool Ellipsis
    {
        get => _ellipsis;
        set
        {
            if (_ellipsis != value)
            {
                _ellipsis = value;
                _layoutValid = false;
            }
        }
    }

    public Color Color { get; set; } = Color.White;

    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Center;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    /// <summary>Distance between line tops as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    public IReadOnlyList<UiTextLine> Lines
    {
        get
        {
            EnsureLayout();
            return _lines;
        }
    }

    public float LineHeight => FontSize * LineSpacing;

    /// <summary>A drop shadow drawn under the text when its alpha is above 0; keeps light text readable on light ground.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Where the shadow sits relative to the text, in canvas units (y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(4f, -6f);

    public override void Draw(IRenderer renderer)
    {
        if (_isNumber)
        {
            DrawNumber(renderer);
            return;
        }

        EnsureLayout();
        if (_lines.Count == 0 || Color.A <= 0f)
        {
            return;
        }

        var scale = Transform.LossyScale;
        var scaledFont = FontSize * MathF.Abs(scale.Y);
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (line.Text.Length > 0)
            {
                var topLeft = LineTopLeft(i, line.Width, scale);
                if (ShadowColor.A > 0f)
                {
                    renderer.DrawText(line.Text, topLeft + ShadowOffset * MathF.Abs(scale.Y), scaledFont, ShadowColor);
                }

                renderer.DrawText(line.Text, topLeft, scaledFont, Color);
            }
        }
    }

    private void DrawNumber(IRenderer renderer)
    {
        if (Color.A <= 0f)
        {
            return;
        }

        var digits = _digits.AsSpan(0, _digitCount);
        if (!_numberMeasured)
        {
            _numberWidth = Scene.TextMeasurer.Measure(digits, FontSize).X;
            _numberMeasured = true;
        }

        var scale = Transform.LossyScale;
        var scaledFont = FontSize * MathF.Abs(scale.Y);
        var topLeft = TopLeft(1, 0, _numberWidth, scale);
        if (ShadowColor.A > 0f)
        {
            renderer.DrawText(digits, topLeft + ShadowOffset * MathF.Abs(scale.Y), scaledFont, ShadowColor);
        }

        renderer.DrawText(digits, topLeft, scaledFont, Color);
    }

    /// <summary>
    /// The index in <see cref="Text"/> of the character under a canvas point, or -1 when the
    /// point is on no character (between lines, past a line's end, or outside the text).
    /// </summary>
    public int HitTestCharacter(Vector2 point)
    {
        EnsureLayout();
        var scale = Transform.LossyScale;
        if (_lines.Count == 0 || scale.X == 0f || scale.Y == 0f)
        {
            return -1;
        }

        var top = LineTopLeft(0, _lines[0].Width, scale).Y;
        var lineHeight = LineHeight * MathF.Abs(scale.Y);
        var lineIndex = (int)MathF.Floor((top - point.Y) / lineHeight);
        if (top - point.Y < 0f || lineIndex >= _lines.Count)
        {
            return -1;
        }

        // Below the glyphs of a line but above the next line's top is the gap between lines.
        if (top - point.Y - lineIndex * lineHeight > FontSize * MathF.Abs(scale.Y))
        {
            return -1;
        }

        var line = _lines[lineIndex];
        var left = LineTopLeft(lineIndex, line.Width, scale).X;
        var x = (point.X - left) / MathF.Abs(scale.X);
        if (x < 0f || x > line.Width)
        {
            return -1;
        }

        var measurer = Scene.TextMeasurer;
        for (var length = 1; length <= line.Text.Length; length++)
        {
            if (x <= measurer.Measure(line.Text[..length], FontSize).X)
            {
                return line.Start + length - 1;
            }
        }

        return -1;
    }

    private Vector2 LineTopLeft(int lineIndex, float lineWidth, Vector3 scale) => TopLeft(_lines.Count, lineIndex, lineWidth, scale);

    private Vector2 TopLeft(int lineCount, int lineIndex, float lineWidth, Vector3 scale)
    {
        var rect = Rect;
        var sx = MathF.Abs(scale.X);
        var lineHeight = LineHeight * MathF.Abs(scale.Y);
        var blockHeight = lineCount * lineHeight;
        var x = HorizontalAlignment switch
        {
            HorizontalAlignment.Left => rect.Left,
            HorizontalAlignment.Right => rect.Right - lineWidth * sx,
            _ => rect.Center.X - lineWidth * sx / 2f,
        };
        var blockTop = VerticalAlignment switch
        {
            VerticalAlignment.Top => rect.Top,
            VerticalAlignment.Bottom => rect.Bottom + blockHeight,
            _ => rect.Center.Y + blockHeight / 2f,
        };
        return new Vector2(x, blockTop - lineIndex * lineHeight);
    }

    private void EnsureLayout()
    {
        var width = MathF.Abs(Size.X);
        if (_layoutValid && _layoutWidth == width)
        {
            return;
        }

        _lines.Clear();
        _layoutWidth = width;
        _layoutValid = true;
        if (_isNumber)
        {
            // Read as lines, a number is its string on one line.
            var number = Text;
            _lines.Add(new UiTextLine(number, 0, Scene.TextMeasurer.Measure(number, FontSize).X));
            return;
        }

        var paragraphStart = 0;
        for (var i = 0; i <= _text.Length; i++)
        {
            if (i == _text.Length || _text[i] == '\n')
            {
                var end = i > paragraphStart && _text[i - 1] == '\r' ? i - 1 : i;
                LayoutParagraph(paragraphStart, end);
                paragraphStart = i + 1;
            }
        }
    }

    /// <summary>Greedy wrapping: as many words per line as fit; a word wider than a line is split.</summary>
    private void LayoutParagraph(int start, int end)
    {
        if (!_wordWrap || _layoutWidth <= 0f || start == end)
        {
            if (_ellipsis && !_wordWrap && _layoutWidth > 0f)
            {
                AddCutLine(start, end);
                return;
            }

            AddLine(start, end);
            return;
        }

        var lineStart = start;
        var lineEnd = -1;
        var position = start;
        while (true)
        {
            var wordEnd = position;
            while (wordEnd < end && _text[wordEnd] == ' ')
            {
                wordEnd++;
            }

            while (wordEnd < end && _text[wordEnd] != ' ')
            {
                wordEnd++;
            }

            if (Width(lineStart, wordEnd) <= _layoutWidth)
            {
                lineEnd = wordEnd;
                position = wordEnd;
                if (wordEnd == end)
                {
                    AddLine(lineStart, lineEnd);
                    return;
                }

                continue;
            }

            if (lineEnd < 0)
            {
                // Not even the first word fits: break it where the width runs out, keeping one character at least.
                lineEnd = lineStart + 1;
                while (lineEnd < wordEnd && Width(lineStart, lineEnd + 1) <= _layoutWidth)
                {
                    lineEnd++;
                }
            }

            AddLine(lineStart, lineEnd);
            lineStart = lineEnd;
            while (lineStart < end && _text[lineStart] == ' ')
            {
                lineStart++;
            }

            if (lineStart == end)
            {
                return;
            }

            position = lineStart;
            lineEnd = -1;
        }
    }

    private void AddLine(int start, int end)
    {
        var text = _text[start..end];
        _lines.Add(new UiTextLine(text, start, text.Length == 0 ? 0f : Scene.TextMeasurer.Measure(text, FontSize).X));
    }

    /// <summary>The line as it is when it fits, else the longest run of whole characters that fits with the mark after it.</summary>
    private void AddCutLine(int start, int end)
    {
        var text = _text[start..end];
        var measurer = Scene.TextMeasurer;
        var width = measurer.Measure(text, FontSize).X;
        if (width <= _layoutWidth)
        {
            _lines.Add(new UiTextLine(text, start, width));
            return;
        }

        // Where each character as a reader sees it ends; widths grow with the prefix, so a binary search finds the cut.
        var ends = new List<int>();
        for (var i = 0; i < text.Length;)
        {
            i += StringInfo.GetNextTextElementLength(text, i);
            ends.Add(i);
        }

        var cut = string.Empty;
        var cutWidth = 0f;
        int low = 0, high = ends.Count - 1;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            var candidate = string.Concat(text.AsSpan(0, ends[middle]), EllipsisMark);
            var candidateWidth = measurer.Measure(candidate, FontSize).X;
            if (candidateWidth <= _layoutWidth)
            {
                (cut, cutWidth) = (candidate, candidateWidth);
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }

        // Not even one character fits beside the mark: the line stays empty rather than overflow.
        _lines.Add(new UiTextLine(cut, start, cutWidth));
    }

    private float Width(int start, int end) => Scene.TextMeasurer.Measure(_text[start..end], FontSize).X;
}
