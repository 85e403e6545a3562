using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Game.Support;

/// <summary>Switches its own object on or off when created.</summary>
public sealed class OnStart : Component
{
    public bool SetActive { get; init; } = true;

    protected override void OnCreate() => SceneObject.SetActive(SetActive);
}
