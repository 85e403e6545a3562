/*
 * Paints one stage as open or locked when StageSelectionPanel passes it the result of comparing
 * its index with the unlocked stage. With stage 2 unlocked, indexes 0 to 2, labelled 1 to 3, open.
 */
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Game.Menus;

/// <summary>One stage of the selection: its number, its button, and colours that say whether it is open.</summary>
public sealed class StageSelectionPanelItem : Component
{
    public UiButton? BackgroundButton { get; set; }

    public UiText? StageAmountText { get; set; }

    public UiText? NotificationText { get; set; }

    /// <summary>Shown while the stage is open.</summary>
    public UiImage? ActiveIcon { get; set; }

    public UiImage? Background_Front { get; set; }

    public UiImage? Background_Back { get; set; }

    /// <summary>
    /// The four colours are read only inside SetActiveItem, so a later change shows at its next
    /// call.
    /// </summary>
    public Color ActiveColor_Front { get; set; }

    public Color ActiveColor_Back { get; set; }

    public Color InactiveColor_Front { get; set; }

    public Color InactiveColor_Back { get; set; }

    public void SetActiveItem(bool active)
    {
        // PlayStage does not check the unlocked stage itself, so the lock rests on this flag.
        if (BackgroundButton is not null)
        {
            BackgroundButton.Interactable = active;
        }

        if (Background_Front is not null)
        {
            Background_Front.Color = active ? ActiveColor_Front : InactiveColor_Front;
        }

        if (Background_Back is not null)
        {
            Background_Back.Color = active ? ActiveColor_Back : InactiveColor_Back;
        }

        ActiveIcon?.SceneObject.SetActive(active);
    }

    /// <summary>
    /// SetActiveItem never touches this object, so it stays hidden across refreshes.
    /// </summary>
    protected override void OnCreate() => NotificationText?.SceneObject.SetActive(false);
}
