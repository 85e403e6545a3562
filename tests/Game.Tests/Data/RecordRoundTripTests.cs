/*
 * Checks that the text UserDataRecords writes for each kind of record restores the same state when
 * read elsewhere. Each test changes a writer scene, compares the written text with a literal, and
 * passes it to StartInit on the matching record of a second scene. It then compares the records
 * and, where there are any, the live managers and messages. The literals fix the stored format, so
 * a change to writer and reader together still fails here.
 */
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring.Currencies;

namespace FlumboozleBirds.Game.Tests.Data;

/// <summary>Every record written from one scene and read into a fresh one comes back as it was.</summary>
public sealed class RecordRoundTripTests : IDisposable
{
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    [Fact]
    public void Profile_of_a_player_with_3_turns_after_7_games_with_best_120()
    {
        // The text draws on two sources: the best score and the double-score turns come from the
        // live score object, the play count from the profile record. The closing colon in
        // "120:3:7:" is followed by an empty migration source.
        var writer = Scene();
        writer.Score.HighScore = 120;
        writer.Score.Counter_DoubleScoreTurn = 3;
        writer.Records.PlayerProfile!.PlayCount = 7;

        var text = UserDataRecords.PlayerProfile(writer.Records.PlayerProfile, writer.Score, writer.Score);
        Assert.Equal("120:3:7:", text);

        var reader = Scene();
        var loaded = reader.Record("PlayerProfileDataLoaded");
        Assert.True(reader.Records.PlayerProfile!.StartInit(text));
        var profile = reader.Records.PlayerProfile;
        Assert.Equal((120, 3, 7, ""), (profile.BestScore, profile.DoubleScoreTurn, profile.PlayCount, profile.BackendIDMigratedFrom));
        Assert.Equal((120, 3), (reader.Score.HighScore, reader.Score.Counter_DoubleScoreTurn));
        // One read refreshes each display exactly once, and does so at once, without waiting for a
        // frame.
        Assert.Equal((1, 1), (reader.Score.ScoreTextRefreshes, reader.Score.AbilityStatusRefreshes));
        // The values are applied immediately but the message comes about a second later. No frame
        // has run since the read, so this is still its game time, and the upper bound of 1.05
        // leaves a little room for whole frame steps.
        var sentAt = reader.Time;
        reader.Advance(1.1f);
        Assert.InRange(Assert.Single(loaded).Time - sentAt, 1.0, 1.05);
    }

    [Fact]
    public void Profile_with_the_guest_id_it_was_moved_from()
    {
        var writer = Scene();
        writer.Records.PlayerProfile!.BackendIDMigratedFrom = "4711";
        var text = UserDataRecords.PlayerProfile(writer.Records.PlayerProfile, writer.Score, writer.Score);

        var reader = Scene();
        Assert.True(reader.Records.PlayerProfile!.StartInit(text));
        Assert.Equal("0:0:0:4711", text);
        Assert.Equal("4711", reader.Records.PlayerProfile.BackendIDMigratedFrom);
    }

    [Fact]
    public void Colours_with_red_unlocked_and_equipped_and_blue_unlocked()
    {
        var writer = Scene();
        // Only the live list is changed, never the writer's records, so the 1 for blue in the text
        // shows that the flags are taken from the live colours. Red needs no setting, as a fresh
        // scene has it unlocked and equipped.
        var live = writer.Find<BirdColorManager>().BirdColors;
        live[1].IsUnlocked = true;

        var text = UserDataRecords.FlagItems(writer.Records.AllBirdColors!.BirdColors, live);
        Assert.Equal("Red:1:1;Blue:1:0;Green:0:0;Orange:0:0;Purple:0:0;Platinum:0:0;", text);

        var reader = Scene();
        // Both messages go into one list so that their order can be checked: one for each of the
        // six colours, then the one for the whole record, which listeners can take as the sign
        // that all colours are in.
        var messages = reader.Record("BirdColorDataLoaded", "AllBirdColorsDataLoaded");
        Assert.True(reader.Records.AllBirdColors!.StartInit(text));
        var colors = reader.Find<BirdColorManager>().BirdColors;
        Assert.Equal(live.Select(c => (c.IsUnlocked, c.IsEquipped)), colors.Select(c => (c.IsUnlocked, c.IsEquipped)));
        Assert.Equal(live.Select(c => (c.IsUnlocked, c.IsEquipped)), reader.Records.AllBirdColors.BirdColors.Select(c => (c.IsUnlocked, c.IsEquipped)));
        Assert.All(reader.Records.AllBirdColors.BirdColors, r => Assert.True(r.IsLoaded));
        Assert.Equal("Red,1,1", messages[0].Data);
        Assert.Equal("Blue,1,0", messages[1].Data);
        Assert.Equal(["BirdColorDataLoaded", "BirdColorDataLoaded", "BirdColorDataLoaded", "BirdColorDataLoaded", "BirdColorDataLoaded", "BirdColorDataLoaded", "AllBirdColorsDataLoaded"], messages.Select(m => m.Name));
    }

    [Fact]
    public void Equipment_with_the_face_mask_worn()
    {
        var writer = Scene();
        // The face mask is the only equipment in the written text, so the first entry covers the
        // whole list.
        var mask = writer.Find<BirdEquipmentManager>().BirdEquipments[0];
        mask.IsUnlocked = true;
        mask.IsEquipped = true;

        var text = UserDataRecords.FlagItems(writer.Records.AllBirdEquipments!.Equipments, writer.Find<BirdEquipmentManager>().BirdEquipments);
        Assert.Equal("FaceMask:1:1;", text);

        var reader = Scene();
        var all = reader.Record("AllBirdEquipmentsDataLoaded");
        Assert.True(reader.Records.AllBirdEquipments!.StartInit(text));
        Assert.True(reader.Find<BirdEquipmentManager>().BirdEquipments[0] is { IsUnlocked: true, IsEquipped: true });
        Assert.Single(all);
    }

    [Fact]
    public void Variants_with_the_sick_bird_chosen()
    {
        var writer = Scene();
        // The text is put together from two managers: the chosen variant comes from
        // CharacterVariantManager, the unlock flags from BirdVariantManager. Reading it back must
        // also set the choice in the live CharacterVariantManager, not just in the record.
        writer.Find<BirdVariantManager>().BirdVariants[1].IsUnlocked = true;
        writer.Find<CharacterVariantManager>().CurrentVariantType = VariantTypes.Sick;

        var text = UserDataRecords.BirdVariants(writer.Records.AllBirdVariants!, writer.Find<CharacterVariantManager>(), writer.Find<BirdVariantManager>());
        Assert.Equal("Sick;Regular:1;Sick:1;", text);

        var reader = Scene();
        Assert.True(reader.Records.AllBirdVariants!.StartInit(text));
        Assert.Equal(VariantTypes.Sick, reader.Records.AllBirdVariants.CurrentVariantType);
        Assert.Equal(VariantTypes.Sick, reader.Find<CharacterVariantManager>().CurrentVariantType);
        Assert.Equal([true, true], reader.Records.AllBirdVariants.BirdVariants.Select(v => v.IsUnlocked));
    }

    [Fact]
    public void Currencies_take_the_live_bird_coins_and_keep_the_other_records()
    {
        var writer = Scene();
        // The two amounts are set in different places on purpose: 250 only on the live manager and
        // 4 only in the records. The text holds both, so bird coins are written from the live
        // value and the box from its record.
        writer.Find<CurrencyManager>().Currencies[3]!.Value = 250;
        writer.Records.AllCurrencies!.Currencies[2].Value = 4;

        var text = UserDataRecords.Currencies(writer.Records.AllCurrencies, writer.Find<CurrencyManager>());
        Assert.Equal("Gold:0;ScoreMultiplier:0;CollectiblesBox:4;BirdCoin:250;", text);

        var reader = Scene();
        var loaded = reader.Record("CurrencyDataLoaded");
        Assert.True(reader.Records.AllCurrencies!.StartInit(text));
        Assert.Equal([0, 0, 4, 250], reader.Records.AllCurrencies.Currencies.Select(c => c.Value));
        // Reading is not split that way: all four amounts reach the live manager, including the
        // box's 4 that the writer had only in its records.
        Assert.Equal([0, 0, 4, 250], reader.Find<CurrencyManager>().Currencies.Select(c => c!.Value));
        Assert.Equal("BirdCoin,250", loaded[3].Data);
    }

    [Fact]
    public void Collectibles_and_stage_and_settings()
    {
        var writer = Scene();
        // Collectibles are written straight from their records, while the stage text comes from
        // the scene's live stages. The settings text is the fixed ";", so for it only the stored
        // raw text can be compared.
        writer.Records.AllInGameCollectibles!.InGameCollectibles[1].CurrentAmount = 3;
        writer.Game.Stages.CurrentStage = 2;
        writer.Game.Stages.UnlockedStage = 3;

        var collectibles = UserDataRecords.InGameCollectibles(writer.Records.AllInGameCollectibles);
        var stage = UserDataRecords.StageMode(writer.Game.Stages);
        Assert.Equal("VehicleCard_Balloon:0;VehicleCard_Kite:3;VehicleCard_PaperPlane:0;", collectibles);
        Assert.Equal("2;3", stage);
        Assert.Equal(";", UserDataRecords.GameSettings);

        var reader = Scene();
        var stageLoaded = reader.Record("StageModeDataLoaded");
        Assert.True(reader.Records.AllInGameCollectibles!.StartInit(collectibles));
        Assert.True(reader.Records.StageMode!.StartInit(stage));
        Assert.True(reader.Records.GameSettings!.StartInit(UserDataRecords.GameSettings));
        Assert.Equal([0, 3, 0], reader.Records.AllInGameCollectibles.InGameCollectibles.Select(c => c.CurrentAmount));
        Assert.Equal((2, 3), (reader.Game.Stages.CurrentStage, reader.Game.Stages.UnlockedStage));
        Assert.Equal(";", reader.Records.GameSettings.serverData);
        Assert.Single(stageLoaded);
    }

    /// <summary>
    /// Each call builds a separate scene with its own TestScore, on the device folder that the
    /// test's scenes share. Fetch the writer's text before calling this for the reader, because
    /// singletons follow the scene created last.
    /// </summary>
    private PlayerDataFixture Scene() => new(_device.Path);
}
