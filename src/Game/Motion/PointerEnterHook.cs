using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Game.Motion;

/// <summary>
/// Hears the pointer enter a motion's own element: the selectable of its object (hits on a
/// button's parts count as the button's), else its first UI element.
/// </summary>
internal sealed class PointerEnterHook(Action onEnter)
{
    private UiElement? _element;

    public void Attach(SceneObject obj)
    {
        Detach();
        _element = obj.GetComponent<UiSelectable>() ?? obj.GetComponent<UiElement>();
        if (_element is not null)
        {
            _element.PointerEntered += onEnter;
        }
    }

    public void Detach()
    {
        if (_element is not null)
        {
            _element.PointerEntered -= onEnter;
            _element = null;
        }
    }
}
