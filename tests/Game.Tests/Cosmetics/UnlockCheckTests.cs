/*
 * Checks which bird colours and equipment items are reported as newly unlockable, and how loaded
 * or equipped ones reach their managers. Each test builds a PlayerDataFixture on a temporary
 * device folder, starts a check through a game event, a scene message or a direct call, and lets
 * time pass before reading the result. NewUnlockItemIndexes holds the found indexes, each followed
 * by a comma, and the recorded messages show what other code would hear.
 */
using System.Globalization;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.SceneSetup;
using FlumboozleBirds.Game.Tests.Data;

namespace FlumboozleBirds.Game.Tests.Cosmetics;

public sealed class UnlockCheckTests : IDisposable
{
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// A colour is new when the high score reaches its requirement and it is still locked. With
    /// requirements 0, 100, 200 and so on, a score of 250 gives "1,2,", and 99 gives nothing while
    /// 100 gives "1,". With 500 and colours 1 and 3 already unlocked, "2,4,5," is left.
    /// </summary>
    [Theory]
    [InlineData(250, "", "1,2,", true)]
    [InlineData(99, "", "", false)]
    [InlineData(100, "", "1,", true)]
    [InlineData(500, "1,3", "2,4,5,", true)]
    [InlineData(500, "1,2,3,4,5", "", false)]
    public void Colours_become_unlockable_at_their_score(int highScore, string unlocked, string expectedIndexes, bool expectedNew)
    {
        var fixture = new PlayerDataFixture(_device.Path);
        var colors = fixture.Find<BirdColorManager>();
        // The built-in requirements are replaced by round steps, so the expected indexes can be
        // read straight off the score.
        colors.ScoreRequirements.Clear();
        colors.ScoreRequirements.AddRange([0, 100, 200, 300, 400, 500]);
        foreach (var index in unlocked.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            colors.BirdColors[int.Parse(index, CultureInfo.InvariantCulture)].IsUnlocked = true;
        }

        var messages = fixture.Record("HasNewBirdColorUnlock", "UnlockColorsChecked");
        fixture.Score.HighScore = highScore;
        fixture.Game.Events.Dispatch(GameEvents.PreGameStart);
        fixture.Frame();

        Assert.Equal(expectedIndexes, colors.NewUnlockItemIndexes);
        Assert.Equal(expectedNew, colors.HasNewUnlock);
        // The checked message is sent after each check, while the message about a new unlock comes
        // before it and only when something was found.
        Assert.Equal(expectedNew ? ["HasNewBirdColorUnlock", "UnlockColorsChecked"] : ["UnlockColorsChecked"], messages.Select(m => m.Name));
        Assert.False(colors.BirdColors[0].CanUnlock);
    }

    [Fact]
    public void An_unlocked_colour_is_no_longer_new_at_the_next_check()
    {
        var fixture = new PlayerDataFixture(_device.Path);
        var colors = fixture.Find<BirdColorManager>();
        // The score is exactly the requirement of colour 2, which must also cover colour 1 for the
        // result to be "1,2,".
        fixture.Score.HighScore = PlayerDataBuiltRequirement(2);
        colors.CheckUnlockColors(fixture.Score.HighScore);
        fixture.Frame();
        Assert.Equal("1,2,", colors.NewUnlockItemIndexes);

        colors.BirdColors[1].IsUnlocked = true;
        fixture.Scene.Messages.SendMessage(this, "BirdColorUnlocked");
        fixture.Frame();

        Assert.Equal("2,", colors.NewUnlockItemIndexes);
        // CanUnlock stays true after the unlock; the colour leaves the list because IsUnlocked is
        // now set.
        Assert.True(colors.BirdColors[1].CanUnlock);
    }

    [Fact]
    public void The_check_waits_for_inited_colour_records_to_load()
    {
        var fixture = new PlayerDataFixture(_device.Path);
        var records = fixture.Records.AllBirdColors!;
        // Marks one record as inited while its data has not arrived, which is the state that the
        // check has to wait for.
        records.BirdColors[2].IsInited = true;
        var checkedMessages = fixture.Record("UnlockColorsChecked");

        fixture.Find<BirdColorManager>().CheckUnlockColors(1000f);
        fixture.Advance(0.5f);
        // Half a second passes without a result, so the check is held back and does not report on
        // records that are still incomplete.
        Assert.Empty(checkedMessages);

        // Each entry reads name, unlocked, equipped. Red, Blue and Green arrive as unlocked, so at
        // a score of 1000 only indexes 3, 4 and 5 are left to report.
        records.StartInit("Red:1:1;Blue:1:0;Green:1:0;Orange:0:0;Purple:0:0;Platinum:0:0;");
        fixture.Advance(0.05f);
        Assert.Single(checkedMessages);
        Assert.Equal("3,4,5,", fixture.Find<BirdColorManager>().NewUnlockItemIndexes);
    }

    [Fact]
    public void Equipped_colour_and_item_lookups_without_anything_equipped()
    {
        var fixture = new PlayerDataFixture(_device.Path);
        var colors = fixture.Find<BirdColorManager>();
        var equipment = fixture.Find<BirdEquipmentManager>();
        Assert.Equal((BirdColorTypes.Red, 0), (colors.GetEquippedBirdColorType(), colors.GetEquippedBirdColorIndex()));

        colors.BirdColors[0].IsEquipped = false;

        // With nothing equipped the type still reads Red, the same as when Red is equipped; only
        // the index of -1 or the null colour tells the two cases apart.
        Assert.Equal((BirdColorTypes.Red, -1), (colors.GetEquippedBirdColorType(), colors.GetEquippedBirdColorIndex()));
        Assert.Null(colors.GetEquippedBirdColor());
        Assert.Equal((BirdEquipmentTypes.FaceMask, -1), (equipment.GetEquippedBirdEquipmentType(), equipment.GetEquippedBirdEquipmentIndex()));
    }

    [Fact]
    public void A_record_message_for_another_colour_leaves_an_item_as_it_is()
    {
        var fixture = new PlayerDataFixture(_device.Path);
        var green = fixture.Find<BirdColorManager>().BirdColors[2];

        // The message goes to the whole scene, so each item must compare the name before taking
        // the two flags.
        fixture.Scene.Messages.SendMessage(this, "BirdColorDataLoaded", "Blue,1,1");
        Assert.False(green.IsUnlocked);
        fixture.Scene.Messages.SendMessage(this, "BirdColorDataLoaded", "Green,1,1");
        Assert.True(green is { IsUnlocked: true, IsEquipped: true });
    }

    [Fact]
    public void The_face_mask_is_reported_unlockable_until_it_is_unlocked()
    {
        var fixture = new PlayerDataFixture(_device.Path);
        var equipment = fixture.Find<BirdEquipmentManager>();
        var messages = fixture.Record("HasNewBirdEquipmentUnlock", "UnlockBirdEquipmentsChecked");

        fixture.Game.Events.Dispatch(GameEvents.PreGameStart);
        fixture.Frame();
        Assert.Equal(("0,", true), (equipment.NewUnlockItemIndexes, equipment.HasNewUnlock));

        equipment.BirdEquipments[0].IsUnlocked = true;
        fixture.Scene.Messages.SendMessage(this, "BirdEquipmentUnlocked");
        fixture.Frame();

        Assert.Equal(("", false), (equipment.NewUnlockItemIndexes, equipment.HasNewUnlock));
        // The first check finds the mask and sends both messages; the second, after the unlock,
        // finds nothing and sends only the checked one.
        Assert.Equal(["HasNewBirdEquipmentUnlock", "UnlockBirdEquipmentsChecked", "UnlockBirdEquipmentsChecked"], messages.Select(m => m.Name));
        Assert.Equal(2, fixture.PartItemApplications);
    }

    [Fact]
    public void An_item_that_cannot_be_unlocked_is_never_reported()
    {
        var fixture = new PlayerDataFixture(_device.Path);
        var equipment = fixture.Find<BirdEquipmentManager>();
        // Unlike a colour, the mask needs no score in these tests, so CanUnlock is what keeps it
        // out of the report.
        equipment.BirdEquipments[0].CanUnlock = false;

        equipment.CheckUnlockItems();
        fixture.Frame();

        Assert.False(equipment.HasNewUnlock);
    }

    [Fact]
    public void Loaded_and_set_colours_and_items_are_applied_to_the_player_bird()
    {
        var fixture = new PlayerDataFixture(_device.Path);

        fixture.Records.AllBirdColors!.StartInit("Red:1:0;Blue:1:1;");
        fixture.Scene.Messages.SendMessage(this, "BirdColorSet");
        fixture.Records.AllBirdEquipments!.StartInit("FaceMask:1:1;");

        // The two colour applications cover the load and the BirdColorSet message together; the
        // single item application comes from loading the mask as equipped.
        Assert.Equal(2, fixture.BirdColorApplications);
        Assert.Equal(1, fixture.PartItemApplications);
        Assert.Equal(BirdColorTypes.Blue, fixture.Find<BirdColorManager>().GetEquippedBirdColorType());
    }

    /// <summary>
    /// Takes the number from the builder's own table, so the test follows along when the
    /// requirements are tuned.
    /// </summary>
    private static int PlayerDataBuiltRequirement(int colour) => PlayerDataBuilder.ColorScoreRequirements[colour];
}
