using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.UI;

/// <summary>
/// Makes the input fields under its object one form, the way a desktop dialog behaves: Tab and
/// Shift+Tab move between its fields in hierarchy order, Enter presses <see cref="SubmitButton"/>
/// and Escape presses <see cref="CancelButton"/>. Enter and Escape go to the form holding the
/// focus, else to the topmost open form (latest in hierarchy order) whose button is live.
/// </summary>
public sealed class UiForm : Component
{
    /// <summary>What Enter presses: the form's confirm or send button.</summary>
    public UiButton? SubmitButton { get; set; }

    /// <summary>What Escape presses: the form's close or back button.</summary>
    public UiButton? CancelButton { get; set; }
}
