using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Cosmetics;

namespace FlumboozleBirds.Game.Menus.Equipment;

/// <summary>One cell of the equipment grid: a picture per item of each kind, the item's label, its badge (built hidden) and the worn mark.</summary>
public sealed class BirdEquipmentSelectionPanelItem : Component
{
    public const string LockedLabel = "Locked";

    public UiButton? BackgroundButton { get; set; }

    /// <summary>The colour pictures followed by the equipment pictures; filled when the cell is created.</summary>
    public List<SceneObject> AllItems { get; } = [];

    /// <summary>Picture i shows colour i.</summary>
    public List<SceneObject> ColorItems { get; } = [];

    /// <summary>Picture i shows equipment piece i.</summary>
    public List<SceneObject> PartItems { get; } = [];

    public SceneObject? ColorItems_Parent { get; set; }

    public SceneObject? PartItems_Parent { get; set; }

    public UiText? ItemLabel { get; set; }

    public UiText? NotificationText { get; set; }

    /// <summary>The item is worn.</summary>
    public SceneObject? ActiveIcon { get; set; }

    /// <summary>Shows item <paramref name="itemIndex"/> of the kind: its picture, its name once unlocked, and whether it is worn.</summary>
    public void SetItem(BirdEquipmentSelectionTypes selectionType, int itemIndex)
    {
        SetActiveAllItems(false);
        switch (selectionType)
        {
            case BirdEquipmentSelectionTypes.PartItem when BirdEquipmentManager.Instance is { } equipment:
                Show(PartItems_Parent, PartItems[itemIndex]);
                var piece = equipment.BirdEquipments[itemIndex];
                SetLabel(piece.IsUnlocked ? piece.DisplayName : LockedLabel);
                ActiveIcon?.SetActive(piece.IsEquipped);
                break;
            case BirdEquipmentSelectionTypes.Color when BirdColorManager.Instance is { } colors:
                Show(ColorItems_Parent, ColorItems[itemIndex]);
                var color = colors.BirdColors[itemIndex];
                SetLabel(color.IsUnlocked ? color.DisplayName : LockedLabel);
                ActiveIcon?.SetActive(color.IsEquipped);
                break;
        }
    }

    /// <summary>Both picture groups on or off.</summary>
    public void SetActiveAllItems(bool active)
    {
        ColorItems_Parent?.SetActive(active);
        PartItems_Parent?.SetActive(active);
    }

    public void SetLabel(string text)
    {
        if (ItemLabel is not null)
        {
            ItemLabel.Text = text;
        }
    }

    public void SetNotification(bool shown) => NotificationText?.SceneObject.SetActive(shown);

    protected override void OnCreate()
    {
        AllItems.AddRange(ColorItems);
        AllItems.AddRange(PartItems);
    }

    /// <summary>Only this picture of all, in its group.</summary>
    private void Show(SceneObject? group, SceneObject picture)
    {
        for (var i = 0; i < AllItems.Count; i++)
        {
            AllItems[i].SetActive(false);
        }

        group?.SetActive(true);
        picture.SetActive(true);
    }
}
