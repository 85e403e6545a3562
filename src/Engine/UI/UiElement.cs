using System.Numerics;
using FlumboozleBirds.Engine.Drawing;

namespace FlumboozleBirds.Engine.UI;

/// <summary>
/// A rectangle of the UI canvas, centred on its object's position and scaled by its lossy scale.
/// Drawn in the UI layer in hierarchy order; rotation is ignored, UI rectangles stay axis-aligned.
/// </summary>
public abstract class UiElement : Renderable
{
    protected UiElement() => Layer = RenderLayer.Ui;

    /// <summary>Width and height before the transform's scale, in canvas units.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Whether the pointer can hit this element; hits land on the topmost one.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Where the element sits on the canvas now.</summary>
    public UiRect Rect
    {
        get
        {
            var scale = Transform.LossyScale;
            var position = Transform.Position;
            return UiRect.FromCenter(new Vector2(position.X, position.Y), Size * new Vector2(scale.X, scale.Y));
        }
    }

    public bool IsHovered { get; private set; }

    public event Action? PointerEntered;

    public event Action? PointerExited;

    public bool Contains(Vector2 point) => Rect.Contains(point);

    internal void EnterPointer()
    {
        IsHovered = true;
        OnPointerEnter();
        Raise(PointerEntered, nameof(PointerEntered));
    }

    internal void ExitPointer()
    {
        IsHovered = false;
        OnPointerExit();
        Raise(PointerExited, nameof(PointerExited));
    }

    protected virtual void OnPointerEnter()
    {
    }

    protected virtual void OnPointerExit()
    {
    }

    /// <summary>Runs every handler; one that throws is logged and the others still run.</summary>
    protected void Raise(Action? handlers, string eventName)
    {
        if (handlers is null)
        {
            return;
        }

        // Events are rare (a click, a focus change), so the invocation list is affordable here.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                Log.Error($"A {eventName} handler of {this} failed: {ex}");
            }
        }
    }

    protected void Raise(Action<string>? handlers, string value, string eventName)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<string>)handler)(value);
            }
            catch (Exception ex)
            {
                Log.Error($"A {eventName} handler of {this} failed: {ex}");
            }
        }
    }
}
