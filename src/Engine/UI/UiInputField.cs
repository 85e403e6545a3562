using System.Numerics;
using System.Text;
using FlumboozleBirds.Engine.Drawing;

namespace FlumboozleBirds.Engine.UI;

public enum InputContentType
{
    Standard,
    Password,
}

/// <summary>
/// A one-line text box. Clicking it takes the focus; clicking elsewhere, Enter, Escape or Tab
/// gives it up and raises <see cref="EndEdit"/>. Typed text goes to the end, Backspace removes the
/// last character. The whole text can be selected (Ctrl+A, or arriving by Tab): typing or pasting
/// then replaces it. A password shows one '*' per character while <see cref="Text"/> keeps the
/// real text, and it is never copied out.
/// </summary>
public sealed class UiInputField : UiSelectable
{
    public const char MaskCharacter = '*';

    private const float CaretBlinkSeconds = 0.5f;

    private readonly Vector2[] _outline = new Vector2[RoundedRectangle.MaxPoints];
    private readonly StringBuilder _edit = new();
    private readonly StringBuilder _pasted = new();
    private string _text = string.Empty;
    private int _characterLimit;
    private InputContentType _contentType;
    private float _fontSize = 36f;
    private string _display = string.Empty;
    private float _displayWidth;
    private bool _displayValid;
    private float _displayFitWidth;
    private double _caretShownAt;

    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text once each time the field loses the focus.</summary>
    public event Action<string>? EndEdit;

    public string Text
    {
        get => _text;
        set => SetText(value ?? string.Empty);
    }

    public string Placeholder { get; set; } = string.Empty;

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text);
        }
    }

    public InputContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            _displayValid = false;
        }
    }

    public bool IsFocused { get; private set; }

    /// <summary>True while the whole text is selected; the next edit replaces it.</summary>
    public bool IsAllSelected { get; private set; }

    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = value;
            _displayValid = false;
        }
    }

    /// <summary>Space between the box's edges and its text, before scaling.</summary>
    public float Padding { get; set; } = 16f;

    public Color BackgroundColor { get; set; } = Color.White;

    public float CornerRadius { get; set; } = 12f;

    public Color TextColor { get; set; } = Color.Black;

    public Color PlaceholderColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public Color CaretColor { get; set; } = Color.Black;

    public Color SelectionColor { get; set; } = new(0.55f, 0.75f, 1f, 0.6f);

    public void Focus() => Scene.Ui.SetFocus(this);

    public void Blur()
    {
        if (IsFocused)
        {
            Scene.Ui.SetFocus(null);
        }
    }

    public override void Draw(IRenderer renderer)
    {
        var rect = Rect;
        if (rect.Size.X <= 0f || rect.Size.Y <= 0f)
        {
            return;
        }

        var scale = Transform.LossyScale;
        var sx = MathF.Abs(scale.X);
        var sy = MathF.Abs(scale.Y);
        if (BackgroundColor.A > 0f)
        {
            var count = RoundedRectangle.Tessellate(rect, CornerRadius * MathF.Min(sx, sy), _outline);
            renderer.FillConvexPolygon(_outline.AsSpan(0, count), BackgroundColor);
        }

        EnsureDisplay();
        var fontSize = FontSize * sy;
        var left = rect.Left + Padding * sx;
        var top = rect.Center.Y + fontSize / 2f;
        if (IsFocused && IsAllSelected && _display.Length > 0)
        {
            var right = left + _displayWidth * sx;
            _outline[0] = new Vector2(left, top - fontSize);
            _outline[1] = new Vector2(right, top - fontSize);
            _outline[2] = new Vector2(right, top);
            _outline[3] = new Vector2(left, top);
            renderer.FillConvexPolygon(_outline.AsSpan(0, 4), SelectionColor);
        }
        if (_display.Length > 0)
        {
            renderer.DrawText(_display, new Vector2(left, top), fontSize, TextColor);
        }
        else if (!IsFocused && Placeholder.Length > 0)
        {
            renderer.DrawText(Placeholder, new Vector2(left, top), fontSize, PlaceholderColor);
        }

        if (IsFocused && (Clock.RealTimeSinceStartup - _caretShownAt) % (2 * CaretBlinkSeconds) < CaretBlinkSeconds)
        {
            var caretLeft = left + _displayWidth * sx;
            var caretWidth = MathF.Max(2f, fontSize * 0.08f);
            _outline[0] = new Vector2(caretLeft, top - fontSize);
            _outline[1] = new Vector2(caretLeft + caretWidth, top - fontSize);
            _outline[2] = new Vector2(caretLeft + caretWidth, top);
            _outline[3] = new Vector2(caretLeft, top);
            renderer.FillConvexPolygon(_outline.AsSpan(0, 4), CaretColor);
        }
    }

    internal void SetFocused(bool focused)
    {
        if (IsFocused == focused)
        {
            return;
        }

        IsFocused = focused;
        if (focused)
        {
            _caretShownAt = Clock.RealTimeSinceStartup;
        }
        else
        {
            IsAllSelected = false;
            Raise(EndEdit, _text, nameof(EndEdit));
        }
    }

    /// <summary>Appends typed text, leaving out control characters and whatever passes the limit.</summary>
    internal void Append(StringBuilder typed)
    {
        _edit.Clear().Append(IsAllSelected ? string.Empty : _text);
        var start = _edit.Length;
        for (var i = 0; i < typed.Length; i++)
        {
            if (!char.IsControl(typed[i]))
            {
                _edit.Append(typed[i]);
            }
        }

        if (_edit.Length != start)
        {
            IsAllSelected = false;
            SetText(_edit.ToString());
        }
    }

    /// <summary>Pasted text goes in like typed text; its line breaks and other control characters are left out.</summary>
    internal void Paste(string text)
    {
        _pasted.Clear().Append(text);
        Append(_pasted);
        _pasted.Clear();
    }

    internal void SelectAll() => IsAllSelected = _text.Length > 0;

    /// <summary>What Copy and Cut take: the whole text (selected or not), never a password's.</summary>
    internal string? CopyableText() =>
        _contentType == InputContentType.Password || _text.Length == 0 ? null : _text;

    /// <summary>Delete removes the selection; with the caret at the end there is nothing after it.</summary>
    internal void Delete()
    {
        if (IsAllSelected)
        {
            SetText(string.Empty);
        }
    }

    internal void Backspace()
    {
        if (IsAllSelected)
        {
            SetText(string.Empty);
            return;
        }

        if (_text.Length == 0)
        {
            return;
        }

        // A character outside the basic plane is two chars; remove both halves together.
        var remove = _text.Length >= 2 && char.IsSurrogatePair(_text[^2], _text[^1]) ? 2 : 1;
        SetText(_text[..^remove]);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Blur();
    }

    private void SetText(string value)
    {
        if (_characterLimit > 0 && value.Length > _characterLimit)
        {
            var cut = _characterLimit;
            if (char.IsHighSurrogate(value[cut - 1]))
            {
                cut--;
            }

            value = value[..cut];
        }

        if (string.Equals(value, _text, StringComparison.Ordinal))
        {
            return;
        }

        _text = value;
        _displayValid = false;
        IsAllSelected = false;
        if (Created)
        {
            _caretShownAt = Clock.RealTimeSinceStartup;
        }

        Raise(ValueChanged, _text, nameof(ValueChanged));
    }

    /// <summary>Rebuilds the drawn text when the text, masking or box changed: the tail that fits the box.</summary>
    private void EnsureDisplay()
    {
        var fitWidth = MathF.Max(0f, MathF.Abs(Size.X) - 2f * Padding);
        if (_displayValid && _displayFitWidth == fitWidth)
        {
            return;
        }

        _displayValid = true;
        _displayFitWidth = fitWidth;
        var full = _contentType == InputContentType.Password ? new string(MaskCharacter, _text.Length) : _text;
        var measurer = Scene.TextMeasurer;
        var start = 0;
        var width = full.Length == 0 ? 0f : measurer.Measure(full, FontSize).X;
        while (width > fitWidth && start < full.Length)
        {
            start++;
            width = start == full.Length ? 0f : measurer.Measure(full[start..], FontSize).X;
        }

        _display = start == 0 ? full : full[start..];
        _displayWidth = width;
    }
}
