using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Events;

namespace FlumboozleBirds.Engine.UI;

/// <summary>
/// A clickable element. It draws nothing itself: its image (<see cref="TargetGraphic"/>, or the
/// first image on its object) is tinted by state, and hits on that image or on children count
/// as hits on the button. Give the button a <see cref="UiElement.Size"/> only to widen its hit area.
/// </summary>
public sealed class UiButton : UiSelectable, IClickSource
{
    private UiImage? _targetGraphic;

    public event Action? Clicked;

    /// <summary>The image tinted by state; the first image on the button's object when not set.</summary>
    public UiImage? TargetGraphic
    {
        get => _targetGraphic ?? GetComponent<UiImage>();
        set
        {
            _targetGraphic = value;
            OnStateChanged();
        }
    }

    /// <summary>Whether the d-pad focus may land here; a control with a gamepad button of its own opts out.</summary>
    public bool Navigable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The tint the button's state calls for now.</summary>
    public Color CurrentColor =>
        !Interactable ? DisabledColor
        : IsPressed && IsHovered ? PressedColor
        : IsHovered ? HighlightedColor
        : NormalColor;

    /// <summary>Raises <see cref="Clicked"/> when the button is interactable and live; true if it did.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        Raise(Clicked, nameof(Clicked));
        return true;
    }

    public override void Draw(IRenderer renderer)
    {
        // The target graphic draws the button; the button only tints it.
    }

    protected internal override void OnPointerClick() => Click();

    protected internal override void OnEnable() => OnStateChanged();

    protected override void OnStateChanged()
    {
        // Settings made before the button joins an object are applied when it is enabled.
        if (!Created)
        {
            return;
        }

        if (TargetGraphic is { } graphic)
        {
            graphic.Tint = CurrentColor;
        }
    }
}
