namespace FlumboozleBirds.Game.Menus.Equipment;

/// <summary>The kind of item the equipment menu's grid shows: tab i shows kind i + 1.</summary>
public enum BirdEquipmentSelectionTypes
{
    None = 0,
    Color = 1,
    PartItem = 2,
}
