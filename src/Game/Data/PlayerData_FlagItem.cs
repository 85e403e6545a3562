namespace FlumboozleBirds.Game.Data;

/// <summary>An element record of an unlockable item: name, then the unlocked and equipped flags.</summary>
public abstract class PlayerData_FlagItem : PlayerDataObject
{
    public string Name { get; set; } = string.Empty;

    public string DisplayName { get; set; } = string.Empty;

    public bool IsUnlocked { get; set; }

    public bool IsEquipped { get; set; }

    /// <summary>Sent after a read with "name,unlocked,equipped", the flags as the numbers read.</summary>
    protected abstract string LoadedMessage { get; }

    public override bool StartInit(string data)
    {
        base.StartInit(data);
        var pieces = data.Split(RecordText.FieldSeparator);
        if (!RecordText.TryReadInt(pieces, 1, out var unlocked))
        {
            return false;
        }

        IsUnlocked = unlocked == 1;
        if (!RecordText.TryReadInt(pieces, 2, out var equipped))
        {
            return false;
        }

        IsEquipped = equipped == 1;
        IsLoaded = true;
        Send(LoadedMessage, $"{Name},{RecordText.Number(unlocked)},{RecordText.Number(equipped)}");
        return true;
    }
}
