using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Game.Motion;

/// <summary>Plays a motion when the pointer enters this object's element: the hover bump of the menus' buttons.</summary>
public sealed class PointerEnterMotion : Component
{
    private readonly PointerEnterHook _pointerEnter;

    public PointerEnterMotion() => _pointerEnter = new PointerEnterHook(OnPointerEnter);

    public IUiMotion? Motion { get; set; }

    protected override void OnCreate() => _pointerEnter.Attach(SceneObject);

    protected override void OnDestroy() => _pointerEnter.Detach();

    private void OnPointerEnter()
    {
        if (IsActiveAndEnabled)
        {
            Motion?.PlayAnimation();
        }
    }
}
