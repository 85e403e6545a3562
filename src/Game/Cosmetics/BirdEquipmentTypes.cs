namespace FlumboozleBirds.Game.Cosmetics;

public enum BirdEquipmentTypes
{
    FaceMask = 0,
}

/// <summary>The kind of a part item worn on the bird; nothing depends on it yet.</summary>
public enum BirdPartItemTypes
{
    FaceMask = 0,
}
