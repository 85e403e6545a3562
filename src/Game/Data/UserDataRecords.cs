using System.Text;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring.Currencies;

namespace FlumboozleBirds.Game.Data;

/// <summary>
/// The text of every cloud record, written from the record objects and the live managers; the
/// record objects' readers are the exact inverse. List entries pair with records by position.
/// </summary>
public static class UserDataRecords
{
    /// <summary>The game-settings record carries two empty fields.</summary>
    public const string GameSettings = ";";

    /// <summary>"best:turns:plays:migratedFrom", taking the best score (never lower) and the turn stock from the live managers first.</summary>
    public static string PlayerProfile(PlayerData_PlayerProfile profile, IScoreSource score, IDoubleScoreStock stock)
    {
        profile.DoubleScoreTurn = stock.Counter_DoubleScoreTurn;
        profile.TakeBestScore(score.HighScore);
        return $"{RecordText.Number(profile.BestScore)}:{RecordText.Number(profile.DoubleScoreTurn)}:{RecordText.Number(profile.PlayCount)}:{profile.BackendIDMigratedFrom}";
    }

    /// <summary>"current;unlocked" from the stage manager.</summary>
    public static string StageMode(StageModeManager stages) =>
        $"{RecordText.Number(stages.CurrentStage)};{RecordText.Number(stages.UnlockedStage)}";

    /// <summary>"name:value;" per currency record, the bird coins first taken from the live currency.</summary>
    public static string Currencies(PlayerData_Currencies records, CurrencyManager live)
    {
        var birdCoin = (int)CurrencyTypes.BirdCoin;
        if (birdCoin < records.Currencies.Count && birdCoin < live.Currencies.Count && live.Currencies[birdCoin] is { } coins)
        {
            records.Currencies[birdCoin].Value = coins.Value;
        }

        var text = new StringBuilder();
        foreach (var record in records.Currencies)
        {
            text.Append(record.Name).Append(':').Append(RecordText.Number(record.Value)).Append(';');
        }

        return text.ToString();
    }

    /// <summary>"name:amount;" per collectible record.</summary>
    public static string InGameCollectibles(PlayerData_InGameCollectibles records)
    {
        var text = new StringBuilder();
        foreach (var record in records.InGameCollectibles)
        {
            text.Append(record.CollectibleName).Append(':').Append(RecordText.Number(record.CurrentAmount)).Append(';');
        }

        return text.ToString();
    }

    /// <summary>"Current;" then "name:unlocked;" per variant, the records first taking the live choice and flags.</summary>
    public static string BirdVariants(PlayerData_BirdVariants records, CharacterVariantManager character, BirdVariantManager live)
    {
        records.CurrentVariantType = character.CurrentVariantType;
        var text = new StringBuilder().Append(records.CurrentVariantType).Append(';');
        for (var i = 0; i < records.BirdVariants.Count; i++)
        {
            var record = records.BirdVariants[i];
            if (i < live.BirdVariants.Count)
            {
                record.IsUnlocked = live.BirdVariants[i].IsUnlocked;
            }

            text.Append(record.Name).Append(':').Append(RecordText.Flag(record.IsUnlocked)).Append(';');
        }

        return text.ToString();
    }

    /// <summary>"name:unlocked:equipped;" per record, the flags from the live items (what the player sees now).</summary>
    public static string FlagItems(IReadOnlyList<PlayerData_FlagItem> records, IReadOnlyList<IUnlockableItem> live)
    {
        var text = new StringBuilder();
        for (var i = 0; i < records.Count && i < live.Count; i++)
        {
            text.Append(records[i].Name).Append(':')
                .Append(RecordText.Flag(live[i].IsUnlocked)).Append(':')
                .Append(RecordText.Flag(live[i].IsEquipped)).Append(';');
        }

        return text.ToString();
    }
}
