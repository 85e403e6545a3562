namespace FlumboozleBirds.Engine.UI;

/// <summary>
/// An element the player interacts with (a button, an input field). A hit on one of its
/// children (a label, an icon) counts as a hit on it.
/// </summary>
public abstract class UiSelectable : UiElement
{
    private bool _interactable = true;

    /// <summary>A selectable that is not interactable still catches the pointer but ignores it.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            OnStateChanged();
        }
    }

    /// <summary>True while the pointer went down on this selectable and has not been released.</summary>
    public bool IsPressed { get; private set; }

    internal void PressPointer()
    {
        IsPressed = true;
        OnStateChanged();
    }

    internal void ReleasePointer()
    {
        IsPressed = false;
        OnStateChanged();
    }

    /// <summary>A press and a release both over this selectable.</summary>
    protected internal virtual void OnPointerClick()
    {
    }

    protected override void OnPointerEnter() => OnStateChanged();

    protected override void OnPointerExit() => OnStateChanged();

    protected internal override void OnDisable()
    {
        IsPressed = false;
        OnStateChanged();
    }

    /// <summary>Hover, press or interactable changed; visuals follow here.</summary>
    protected virtual void OnStateChanged()
    {
    }
}
