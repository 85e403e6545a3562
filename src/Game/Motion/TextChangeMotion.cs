using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Game.Motion;

/// <summary>
/// Plays a motion when a text shows a new value: the coin balance bumps when the player sees it
/// has grown, also when it grew while its menu was closed. The value first seen is not a change.
/// </summary>
public sealed class TextChangeMotion : Component
{
    private string? _shown;

    public UiText? Text { get; set; }

    public IUiMotion? Motion { get; set; }

    protected override void OnStart() => _shown = Text?.Text;

    protected override void OnLateUpdate()
    {
        if (Text is null || string.Equals(Text.Text, _shown, StringComparison.Ordinal))
        {
            return;
        }

        _shown = Text.Text;
        Motion?.PlayAnimation();
    }
}
