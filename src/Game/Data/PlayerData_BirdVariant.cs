/*
 * Reads one variant's unlocked flag from the second field of its entry, without comparing the
 * entry's name with Name.
 */
using FlumboozleBirds.Game.Cosmetics;

namespace FlumboozleBirds.Game.Data;

public sealed class PlayerData_BirdVariant : PlayerDataObject
{
    public VariantTypes VariantType { get; set; }

    public string Name { get; set; } = string.Empty;

    public string DisplayName { get; set; } = string.Empty;

    public bool IsUnlocked { get; set; }

    public override bool StartInit(string data)
    {
        base.StartInit(data);
        if (!RecordText.TryReadInt(data.Split(RecordText.FieldSeparator), 1, out var unlocked))
        {
            return false;
        }

        // Only 1 unlocks: "x:1" gives true, while "x:0" and "x:2" give false.
        IsUnlocked = unlocked == 1;
        return true;
    }
}
