/*
 * Turns the scene tree into a flat, ordered list and draws it. Collect walks the active objects
 * depth first and sorts what it finds; Draw then goes through that list, sending world items
 * through an offsetting renderer when the world is moved. Draw uses whatever the last Collect
 * left, so Collect comes first in a frame.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Drawing;

/// <summary>Collects the live renderables of a scene in draw order; reused every frame.</summary>
internal sealed class DrawList
{
    private readonly List<Entry> _entries = [];
    private readonly OffsetRenderer _world = new();

    public void Collect(IReadOnlyList<SceneObject> roots)
    {
        _entries.Clear();
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i]);
        }

        // List.Sort is not stable, so the visiting index settles ties; without it, items of equal
        // order could swap places and flicker.
        _entries.Sort(static (a, b) =>
        {
            var layer = ((int)a.Renderable.Layer).CompareTo((int)b.Renderable.Layer);
            if (layer != 0)
            {
                return layer;
            }

            var order = a.Renderable.SortingOrder.CompareTo(b.Renderable.SortingOrder);
            return order != 0 ? order : a.Index.CompareTo(b.Index);
        });
    }

    /// <summary>Draws the collected renderables, the world moved by <paramref name="worldOffset"/> and the UI where it is.</summary>
    public void Draw(IRenderer renderer, Log log, Vector2 worldOffset)
    {
        _world.Inner = renderer;
        _world.Offset = worldOffset;
        // With no offset the world goes straight to the renderer, which saves copying every point.
        var moved = worldOffset != Vector2.Zero;
        for (var i = 0; i < _entries.Count; i++)
        {
            var renderable = _entries[i].Renderable;
            // Caught per item, so one failing renderable is logged and the rest of the frame is
            // still drawn.
            try
            {
                renderable.Draw(moved && renderable.Layer == RenderLayer.World ? _world : renderer);
            }
            catch (Exception ex)
            {
                log.Error($"{renderable} failed to draw: {ex}");
            }
        }
    }

    private void Visit(SceneObject obj)
    {
        // Returning here skips the whole subtree, not just this object's own components.
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Renderable { IsActiveAndEnabled: true } renderable)
            {
                // The count before adding serves as the index, so a parent's renderables come
                // before its children's.
                _entries.Add(new Entry(renderable, _entries.Count));
            }
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            Visit(obj.Transform.GetChild(i).SceneObject);
        }
    }

    private readonly record struct Entry(Renderable Renderable, int Index);
}
