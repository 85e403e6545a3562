using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Game.Menus;

/// <summary>Lets the pointer hit its element only while the element's object is active in the hierarchy.</summary>
public sealed class IgnoreUiRaycastWhenInactive : Component, IUiRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 point) => SceneObject.ActiveInHierarchy;
}
