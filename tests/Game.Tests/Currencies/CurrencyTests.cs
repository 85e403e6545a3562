/*
 * Checks how currencies and collectibles change during play and how the live values stay in step
 * with their stored records. Scene messages or a finished turn drive the changes, and the tests
 * then compare the CurrencyManager or InGameCollectibleManager with the matching record lists.
 * Both currency lists are read by index, so their order is part of what is checked.
 */
using System.Globalization;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring.Currencies;
using FlumboozleBirds.Game.Tests.Data;

namespace FlumboozleBirds.Game.Tests.Currencies;

public sealed class CurrencyTests : IDisposable
{
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    [Fact]
    public void The_scene_holds_the_four_currencies_in_the_order_of_their_types()
    {
        var fixture = new PlayerDataFixture(_device.Path);

        // The list position has to follow the enum order, because the tests below pick a currency
        // by index, such as 3 for BirdCoin.
        Assert.Equal(Enum.GetValues<CurrencyTypes>(), fixture.Find<CurrencyManager>().Currencies.Select(c => c!.CurrencyType));
        Assert.Equal(["Gold", "ScoreMultiplier", "CollectiblesBox", "BirdCoin"], fixture.Records.AllCurrencies!.Currencies.Select(c => c.Name));
    }

    /// <summary>
    /// The announced number is the new total, not the gain: 40 and 12 give 52. A negative score is
    /// taken off, a zero is still announced, and a total beyond the int range stops at the maximum
    /// instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(40, 12, "BirdCoin,52")]
    [InlineData(40, 0, "BirdCoin,40")]
    [InlineData(40, -3, "BirdCoin,37")]
    [InlineData(int.MaxValue, 5, "BirdCoin,2147483647")]
    public void A_turns_score_goes_into_the_bird_coins_and_the_total_is_announced(int before, int turnScore, string announced)
    {
        var fixture = new PlayerDataFixture(_device.Path);
        var coins = fixture.Find<CurrencyManager>().GetCurrency(CurrencyTypes.BirdCoin)!;
        coins.Value = before;
        var gained = fixture.Record(EventList.CurrencyGained);

        fixture.FinishTurn(turnScore);

        Assert.Equal(announced, Assert.Single(gained).Data);
    }

    /// <summary>
    /// The gain depends on the currency: 100 for a coin, 1 for a box and none for Gold. Names match
    /// by exact case, so "birdcoin" changes nothing.
    /// </summary>
    [Theory]
    [InlineData("BirdCoin", 3, 100)]
    [InlineData("CollectiblesBox", 2, 1)]
    [InlineData("Gold", 0, 0)]
    [InlineData("birdcoin", 3, 0)]
    public void A_touched_currency_adds_to_the_live_value_and_to_its_record(string name, int index, int gain)
    {
        var fixture = new PlayerDataFixture(_device.Path);
        var live = fixture.Find<CurrencyManager>().Currencies[index]!;
        var record = fixture.Records.AllCurrencies!.Currencies[index];

        fixture.Scene.Messages.SendMessage(this, EventList.TouchedCurrency, name);

        Assert.Equal((gain, gain), (live.Value, record.Value));
    }

    [Fact]
    public void A_loaded_value_reaches_only_the_currency_of_that_name()
    {
        var fixture = new PlayerDataFixture(_device.Path);

        // An unknown name must be ignored without touching any value; the Gold message that
        // follows shows that loading does work.
        fixture.Scene.Messages.SendMessage(this, "CurrencyDataLoaded", "Diamonds,9");
        fixture.Scene.Messages.SendMessage(this, "CurrencyDataLoaded", "Gold,9");

        Assert.Equal([9, 0, 0, 0], fixture.Find<CurrencyManager>().Currencies.Select(c => c!.Value));
    }

    [Fact]
    public void A_collectibles_box_reports_one_or_two_picks_and_the_stored_amounts_follow_the_report()
    {
        // The picks are random, so forty fixed seeds are tried: enough to vary the outcome, yet a
        // failing run can be repeated.
        for (var seed = 1; seed <= 40; seed++)
        {
            var fixture = new PlayerDataFixture(_device.Path, seed: seed);
            var collectibles = fixture.Find<InGameCollectibleManager>();
            var opened = fixture.Record("CollectiblesBoxOpened", "InGameCollectiblesDataUpdated");

            collectibles.OpenCollectiblesBox();

            // Sorted by name first, so the test does not fix the order in which the two messages
            // are sent.
            Assert.Equal(["CollectiblesBoxOpened", "InGameCollectiblesDataUpdated"], opened.Select(m => m.Name).Order(StringComparer.Ordinal));
            // The report is a string such as "VehicleCard,3:VehicleCard,2:", with picks parted by
            // colons and the amount after the comma; this example adds up to 5.
            var picks = ((string)opened.Single(m => m.Name == "CollectiblesBoxOpened").Data!).Split(':', StringSplitOptions.RemoveEmptyEntries);
            Assert.InRange(picks.Length, 1, 2);
            var reported = picks.Sum(p => int.Parse(p.Split(',')[1], CultureInfo.InvariantCulture));
            Assert.All(picks, p => Assert.StartsWith("VehicleCard,", p));
            Assert.Equal(reported, collectibles.InGameCollectibles.Sum(c => c.CurrentAmount));
            // Live amounts and records are compared position by position, so both lists must share
            // one order.
            Assert.Equal(collectibles.InGameCollectibles.Select(c => c.CurrentAmount), fixture.Records.AllInGameCollectibles!.InGameCollectibles.Select(c => c.CurrentAmount));
        }
    }
}
