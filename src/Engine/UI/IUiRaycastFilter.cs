using System.Numerics;

namespace FlumboozleBirds.Engine.UI;

/// <summary>A component beside a UI element that decides whether a pointer ray at a point may hit it.</summary>
public interface IUiRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 point);
}
