using System.Globalization;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Menus.Equipment;

/// <summary>
/// The grid of the equipment menu: cell i shows item i of the current kind, and a click on it
/// unlocks the item once it is reachable, tells the threshold while it is not, or puts it on or
/// takes it off. Every change is written to the cloud record; the preview follows only an accepted write.
/// </summary>
public sealed class BirdEquipmentSelectionPanel : Component
{
    public const string UnlockLabel = "Unlock!";
    public const string EquipmentUnlockFailureText = "Failed to unlock equipment, try again!";
    public const string EquipmentUpdateFailureText = "Failed to update equipment, try again!";
    public const string ColorUnlockFailureText = "Failed to unlock bird color, try again!";
    public const string ColorUpdateFailureText = "Failed to update bird color, try again!";
    public const string NotUnlockableText = "You can't unlock this item yet";

    public BirdEquipmentMenu? BirdEquipmentMenu { get; set; }

    /// <summary>Cell i shows item i of the current kind.</summary>
    public List<BirdEquipmentSelectionPanelItem> PanelItems { get; } = [];

    public BirdEquipmentSelectionTypes CurrentSelectionType { get; set; }

    public static string ThresholdText(int requirement, string displayName) =>
        "You need to get " + requirement.ToString(CultureInfo.InvariantCulture) + " high score to unlock " + displayName + " Bird Color!";

    public static string ColorUnlockedText(string displayName) => "You unlocked " + displayName + " Bird Color!";

    public static string EquipmentUnlockedText(string displayName) => "You unlocked " + displayName + "!";

    /// <summary>Fills the grid with the items of one kind; cells past the last item are blank.</summary>
    public void SetPanelItems(BirdEquipmentSelectionTypes selectionType)
    {
        GameDebugLogger.Log_Focus("SetPanelItems: " + selectionType);
        var (count, newUnlocks) = selectionType switch
        {
            BirdEquipmentSelectionTypes.Color when BirdColorManager.Instance is { } colors =>
                (colors.BirdColors.Count, NewUnlocks(colors.HasNewUnlock, colors.NewUnlockItemIndexes)),
            BirdEquipmentSelectionTypes.PartItem when BirdEquipmentManager.Instance is { } equipment =>
                (equipment.BirdEquipments.Count, NewUnlocks(equipment.HasNewUnlock, equipment.NewUnlockItemIndexes)),
            _ => (0, []),
        };

        for (var i = 0; i < PanelItems.Count; i++)
        {
            var cell = PanelItems[i];
            if (i >= count)
            {
                cell.SetActiveAllItems(false);
                cell.SetLabel(string.Empty);
                cell.SetNotification(false);
                cell.ActiveIcon?.SetActive(false);
                continue;
            }

            cell.SetItem(selectionType, i);
            var isNew = Array.IndexOf(newUnlocks, i.ToString(CultureInfo.InvariantCulture)) >= 0;
            cell.SetNotification(isNew);
            if (isNew)
            {
                cell.SetLabel(UnlockLabel);
            }
        }
    }

    /// <summary>Wires cell <paramref name="itemIndex"/>'s button to the click on item <paramref name="itemIndex"/>.</summary>
    public void SetPanelItemButton(int itemIndex)
    {
        if (PanelItems[itemIndex].BackgroundButton is { } button)
        {
            button.Clicked += () => OnItemClicked(itemIndex);
        }
    }

    protected override void OnStart()
    {
        for (var i = 0; i < PanelItems.Count; i++)
        {
            SetPanelItemButton(i);
        }
    }

    private static string[] NewUnlocks(bool hasNewUnlock, string indexes) =>
        hasNewUnlock && indexes.Length > 0 ? indexes.Split(',') : [];

    private void OnItemClicked(int itemIndex)
    {
        BirdEquipmentMenu?.SetStatus(string.Empty);
        switch (CurrentSelectionType)
        {
            case BirdEquipmentSelectionTypes.PartItem:
                ClickEquipment(itemIndex);
                break;
            case BirdEquipmentSelectionTypes.Color:
                ClickColor(itemIndex);
                break;
        }

        // The grid shows the change at once; the cloud's answer comes later.
        SetPanelItems(CurrentSelectionType);
    }

    private void ClickEquipment(int itemIndex)
    {
        if (BirdEquipmentManager.Instance is not { } manager || itemIndex >= manager.BirdEquipments.Count
            || this.Require(Backend_UserDataManager.Instance) is not { } userData)
        {
            return;
        }

        // A second tap while the last change is saved would race it to the server, and the first
        // answer would commit the second change unseen; it waits for the answer instead.
        if (userData.IsUpdatingBirdEquipmentData)
        {
            return;
        }

        var piece = manager.BirdEquipments[itemIndex];
        if (!piece.IsUnlocked && piece.CanUnlock)
        {
            piece.IsUnlocked = true;
            userData.UpdateBirdEquipmentsData(
                () => AnnounceUnlock(itemIndex, piece.ItemIcon, EquipmentUnlockedText(piece.DisplayName), piece.DisplayName, EventList.BirdEquipmentUnlocked),
                () => Fail(EquipmentUnlockFailureText));
        }
        else if (!piece.IsUnlocked)
        {
            ShowItemUnlock(piece.ItemIcon, NotUnlockableText);
        }
        else
        {
            // Taking a piece off can fail as putting it on can: the player is told and sees it back on.
            piece.IsEquipped = !piece.IsEquipped;
            userData.UpdateBirdEquipmentsData(() => Accepted(itemIndex, EventList.BirdEquipmentSet), () => Fail(EquipmentUpdateFailureText));
        }
    }

    private void ClickColor(int itemIndex)
    {
        if (BirdColorManager.Instance is not { } manager || itemIndex >= manager.BirdColors.Count
            || this.Require(Backend_UserDataManager.Instance) is not { } userData)
        {
            return;
        }

        if (userData.IsUpdatingBirdColorsData)
        {
            return;
        }

        var color = manager.BirdColors[itemIndex];
        if (!color.IsUnlocked && color.CanUnlock)
        {
            color.IsUnlocked = true;
            userData.UpdateBirdColorsData(
                () => AnnounceUnlock(itemIndex, color.ItemIcon, ColorUnlockedText(color.DisplayName), color.DisplayName, EventList.BirdColorUnlocked),
                () => Fail(ColorUnlockFailureText));
        }
        else if (!color.IsUnlocked)
        {
            var requirement = itemIndex < manager.ScoreRequirements.Count ? manager.ScoreRequirements[itemIndex] : 0;
            ShowItemUnlock(color.ItemIcon, ThresholdText(requirement, color.DisplayName));
        }
        else
        {
            // Exactly one colour is worn.
            for (var i = 0; i < manager.BirdColors.Count; i++)
            {
                manager.BirdColors[i].IsEquipped = i == itemIndex;
            }

            userData.UpdateBirdColorsData(() => Accepted(itemIndex, EventList.BirdColorSet), () => Fail(ColorUpdateFailureText));
        }
    }

    private void AnnounceUnlock(int itemIndex, ItemIcon? icon, string text, string displayName, string unlockedMessage)
    {
        if (itemIndex < PanelItems.Count)
        {
            PanelItems[itemIndex].SetLabel(displayName);
            PanelItems[itemIndex].SetNotification(false);
        }

        ShowItemUnlock(icon, text);
        Scene.Messages.SendMessage(this, unlockedMessage);
    }

    private void Accepted(int itemIndex, string setMessage)
    {
        BirdEquipmentMenu?.SetPreviewBird(itemIndex);
        Scene.Messages.SendMessage(this, setMessage);
    }

    /// <summary>The write was refused and the items went back to the record: say so and show them as they are.</summary>
    private void Fail(string text)
    {
        BirdEquipmentMenu?.SetStatus(text);
        SetPanelItems(CurrentSelectionType);
    }

    private void ShowItemUnlock(ItemIcon? icon, string text)
    {
        if (this.Require(MenuManager.Instance) is not { } menus)
        {
            return;
        }

        menus.SetActiveMenu(MenuTypes.Menu_ItemUnlock, false);
        if (menus.GetMenu(MenuTypes.Menu_ItemUnlock) is ItemUnlockMenu dialog)
        {
            dialog.SetEnablePreview(ItemUnlockTypes.PartItem, true, icon, text);
        }
    }
}
