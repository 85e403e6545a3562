/*
 * Reads the current and unlocked stage from the stage record, storing each both here and in the
 * live stage manager.
 */
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Data;

/// <summary>The stage record: the current stage, then the highest unlocked stage.</summary>
public sealed class PlayerData_StageMode : PlayerDataObject
{
    public int UnlockedStage { get; set; }

    public int CurrentStage { get; set; }

    public override bool StartInit(string data)
    {
        base.StartInit(data);
        // Text of one character, such as a lone separator, cannot hold both numbers and counts as
        // no saved progress.
        if (data.Length < 2)
        {
            return true;
        }

        if (this.Require(StageModeManager.Instance) is not { } stages)
        {
            return false;
        }

        var pieces = data.Split(RecordText.EntrySeparator);
        // The number parser rejects surrounding spaces, so the two pieces used are stripped first.
        for (var i = 0; i < pieces.Length && i < 2; i++)
        {
            pieces[i] = Utility.RemoveWhiteSpaceFromString(pieces[i]);
        }

        if (!RecordText.TryReadInt(pieces, 0, out var current))
        {
            return false;
        }

        CurrentStage = current;
        // Applied before the second number is read: "3;x" sets the current stage to 3, then
        // returns false with the unlocked stage unchanged.
        stages.CurrentStage = current;
        if (!RecordText.TryReadInt(pieces, 1, out var unlocked))
        {
            return false;
        }

        UnlockedStage = unlocked;
        stages.UnlockedStage = unlocked;
        Send(EventList.StageModeDataLoaded);
        return true;
    }
}
