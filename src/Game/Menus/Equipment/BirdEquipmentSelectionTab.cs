using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Game.Menus.Equipment;

/// <summary>One tab of the equipment menu: its button, the button's image, its label and its new-unlock badge (built hidden).</summary>
public sealed class BirdEquipmentSelectionTab : Component
{
    public UiButton? TabButton { get; set; }

    public UiImage? TabButtonBackground { get; set; }

    public UiText? Label { get; set; }

    public UiText? NotificationText { get; set; }

    public void SetNotification(bool shown) => NotificationText?.SceneObject.SetActive(shown);
}
