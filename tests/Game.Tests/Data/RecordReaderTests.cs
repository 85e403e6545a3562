/*
 * Pins down what each reader keeps from incomplete, oddly spaced or malformed texts. Every test
 * builds a fresh scene, hands one text to a record's StartInit, and then checks the values that
 * arrived in the record or the live managers, along with the message sent or the result returned.
 * Values read before a bad field can stay applied although the read as a whole fails.
 */
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Scoring.Currencies;

namespace FlumboozleBirds.Game.Tests.Data;

/// <summary>The readers on the texts a hand-edited or older record can hold.</summary>
public sealed class RecordReaderTests : IDisposable
{
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// Fields are read from left to right and reading stops at the first bad one: "12:x:4:77" keeps
    /// the 12 but not the 4 or the 77, and sends no message. Spaces are dropped even inside a
    /// number, so " 1 2 " is 12. A number too large for an int leaves the score at 0.
    /// </summary>
    [Theory]
    [InlineData("", false, 0, 0, 0, "kept")]
    [InlineData("0", true, 0, 0, 0, "kept")]
    [InlineData("12:3", true, 12, 3, 0, "kept")]
    [InlineData("12:3:4:", true, 12, 3, 4, "")]
    [InlineData(" 1 2 : 3 :4:77", true, 12, 3, 4, "77")]
    [InlineData("12:x:4:77", false, 12, 0, 0, "kept")]
    [InlineData("12", false, 12, 0, 0, "kept")]
    [InlineData("99999999999:1", false, 0, 0, 0, "kept")]
    public void A_profile_text_sets_the_best_score_the_counts_and_the_migration_source_it_holds(string text, bool loadedSent, int best, int turns, int plays, string migratedFrom)
    {
        var fixture = new PlayerDataFixture(_device.Path);
        fixture.Advance(0.2f); // past the local store's check, which would clear the high score
        var profile = fixture.Records.PlayerProfile!;
        // The marker separates a migration source the text never reached from one it set to empty,
        // as "12:3:4:" does.
        profile.BackendIDMigratedFrom = "kept";
        var loaded = fixture.Record("PlayerProfileDataLoaded");

        profile.StartInit(text);
        fixture.Advance(1.1f);

        Assert.Equal(loadedSent ? 1 : 0, loaded.Count);
        Assert.Equal((best, turns, plays, migratedFrom), (profile.BestScore, profile.DoubleScoreTurn, profile.PlayCount, profile.BackendIDMigratedFrom));
        // The live high score follows the best score even in the rows where the read fails.
        Assert.Equal(best, fixture.Score.HighScore);
    }

    /// <summary>
    /// Red is unlocked in a fresh scene, so its flag is 1 even for the empty text. An empty entry
    /// or a surplus seventh one does no harm, but an entry with a missing or non-numeric flag ends
    /// the read, so the green after it stays locked.
    /// </summary>
    [Theory]
    [InlineData("Red:1:1;Blue:1:0;Green:0:0;Orange:0:0;Purple:0:0;Platinum:0:0;Extra:1:1;", true, "110000")]
    [InlineData("Red:1:1;;Green:1:0;", true, "101000")]
    [InlineData("Red:1:1;Blue:2:0;", true, "100000")]
    [InlineData("Red:1:1;Blue:1;Green:1:0;", false, "100000")]
    [InlineData("Red:1:1;Blue:one:0;", false, "100000")]
    [InlineData("", false, "100000")]
    public void A_colours_text_unlocks_the_colours_it_holds(string text, bool allLoadedSent, string unlockedFlags)
    {
        var fixture = new PlayerDataFixture(_device.Path);
        var all = fixture.Record("AllBirdColorsDataLoaded");

        fixture.Records.AllBirdColors!.StartInit(text);

        Assert.Equal(allLoadedSent ? 1 : 0, all.Count);
        Assert.Equal(unlockedFlags, string.Concat(fixture.Find<BirdColorManager>().BirdColors.Select(c => c.IsUnlocked ? '1' : '0')));
    }

    [Fact]
    public void A_stored_flag_of_2_is_passed_on_as_2_and_counts_as_false()
    {
        var fixture = new PlayerDataFixture(_device.Path);
        var loaded = fixture.Record("BirdColorDataLoaded");

        fixture.Records.AllBirdColors!.BirdColors[1].StartInit("Blue:2:0");

        // The message carries the number as stored, so a listener must itself treat only 1 as
        // true.
        Assert.Equal("Blue,2,0", Assert.Single(loaded).Data);
        Assert.False(fixture.Find<BirdColorManager>().BirdColors[1].IsUnlocked);
    }

    /// <summary>
    /// The variant's name must match exactly, including case. Anything else, even "1", gives
    /// Regular, yet the read still succeeds and the unlock flags after it are applied.
    /// </summary>
    [Theory]
    [InlineData("Sick;Regular:1;Sick:1;", VariantTypes.Sick, true)]
    [InlineData("Poorly;Regular:1;Sick:1;", VariantTypes.Regular, true)]
    [InlineData("sick;Regular:1;Sick:0;", VariantTypes.Regular, false)]
    [InlineData("1;Regular:1;Sick:1;", VariantTypes.Regular, true)]
    public void A_variants_text_sets_the_current_variant_and_which_are_unlocked(string text, VariantTypes current, bool sickUnlocked)
    {
        var fixture = new PlayerDataFixture(_device.Path);

        Assert.True(fixture.Records.AllBirdVariants!.StartInit(text));

        Assert.Equal(current, fixture.Records.AllBirdVariants.CurrentVariantType);
        Assert.Equal(sickUnlocked, fixture.Records.AllBirdVariants.BirdVariants[1].IsUnlocked);
    }

    /// <summary>
    /// Without a separator nothing is set. "2;" does set the current stage to 2, but the missing
    /// second number holds back the message.
    /// </summary>
    [Theory]
    [InlineData("3", 0, 0, false)]
    [InlineData("2;3", 2, 3, true)]
    [InlineData(" 2 ; 3 ", 2, 3, true)]
    [InlineData("2;", 2, 0, false)]
    [InlineData("x;3", 0, 0, false)]
    public void A_stage_text_sets_the_current_and_the_unlocked_stage(string text, int current, int unlocked, bool loadedSent)
    {
        var fixture = new PlayerDataFixture(_device.Path);
        var loaded = fixture.Record("StageModeDataLoaded");

        fixture.Records.StageMode!.StartInit(text);

        Assert.Equal((current, unlocked), (fixture.Game.Stages.CurrentStage, fixture.Game.Stages.UnlockedStage));
        Assert.Equal(loadedSent ? 1 : 0, loaded.Count);
    }

    /// <summary>
    /// A negative amount is accepted, and a list that ends early still counts as complete, with the
    /// bird coins left at 0. Only the malformed "4x" makes the read fail.
    /// </summary>
    [Theory]
    [InlineData("Gold:1;ScoreMultiplier:2;CollectiblesBox:3;BirdCoin:-40;", true, -40)]
    [InlineData("Gold:1;ScoreMultiplier:2;", true, 0)]
    [InlineData("Gold:1;ScoreMultiplier:2;CollectiblesBox:3;BirdCoin:4x;", false, 0)]
    public void A_currencies_text_sets_the_bird_coins_and_tells_whether_it_was_complete(string text, bool completed, int birdCoins)
    {
        var fixture = new PlayerDataFixture(_device.Path);

        Assert.Equal(completed, fixture.Records.AllCurrencies!.StartInit(text));
        Assert.Equal(birdCoins, fixture.Find<CurrencyManager>().Currencies[3]!.Value);
    }
}
