using FlumboozleBirds.Engine.Events;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Cosmetics;

/// <summary>One part item the player's bird can wear, such as the face mask.</summary>
public sealed class BirdEquipment : Component, IUnlockableItem
{
    public BirdEquipmentTypes EquipmentType { get; set; }

    /// <summary>Key matched against the saved record entries.</summary>
    public string Name { get; set; } = string.Empty;

    public string DisplayName { get; set; } = string.Empty;

    /// <summary>Scene value: the item may be unlocked.</summary>
    public bool CanUnlock { get; set; }

    public bool IsUnlocked { get; set; }

    public bool IsEquipped { get; set; }

    /// <summary>The item's picture in the menus.</summary>
    public ItemIcon? ItemIcon { get; set; }

    protected override void OnStart() => Scene.Messages.AddListener(this, EventList.BirdEquipmentDataLoaded, OnBirdEquipmentDataLoaded);

    private void OnBirdEquipmentDataLoaded(Message message)
    {
        var pieces = (message.Data as string ?? string.Empty).Split(',');
        if (pieces[0] != Name)
        {
            return;
        }

        IsUnlocked = pieces.Length > 1 && pieces[1] == "1";
        IsEquipped = pieces.Length > 2 && pieces[2] == "1";
    }
}
