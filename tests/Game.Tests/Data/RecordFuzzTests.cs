/*
 * Feeds 1,500 random or damaged texts to each record reader in one game scene and checks what is
 * left behind. The theory takes its rows from Readers, RecordOf turns a row's name into the record
 * object, and RandomText and Mutate supply the texts in turn. Announces says which completed reads
 * should send a message, and that tally is compared with the messages recorded. Finally State
 * compares the used scene with a fresh one after both have read the same good record.
 */
using System.Text;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Scoring.Currencies;

namespace FlumboozleBirds.Game.Tests.Data;

/// <summary>
/// Every record reader on random and mutated texts: it never throws, announces a record exactly
/// when it read the whole text, and a good record read afterwards puts everything back.
/// </summary>
public sealed class RecordFuzzTests : IDisposable
{
    private const int Cases = 1500;
    /// <summary>
    /// The separators and the minus sign appear twice, so each is drawn more often than a digit.
    /// The last two characters are halves of one surrogate pair and are drawn separately, so a text
    /// can hold a lone half.
    /// </summary>
    private const string Alphabet = ":;,:;,0123456789-- +abcXYZRedBlueFaceMaskSickRegular\t\n\u00e9\u0000\ud83d\ude00";

    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// A null message means that row's messages are not counted and only the other checks apply. A
    /// new name also needs its own case in RecordOf, whose default is the collectibles record.
    /// </summary>
    public static TheoryData<string, string, string?> Readers => new()
    {
        { "profile", "120:3:7:4711", "PlayerProfileDataLoaded" },
        { "stage", "2;3", "StageModeDataLoaded" },
        { "settings", ";", null },
        { "colours", "Red:1:1;Blue:1:0;Green:0:0;Orange:0:0;Purple:0:0;Platinum:0:0;", "AllBirdColorsDataLoaded" },
        { "equipment", "FaceMask:1:1;", "AllBirdEquipmentsDataLoaded" },
        { "variants", "Sick;Regular:1;Sick:1;", null },
        { "currencies", "Gold:1;ScoreMultiplier:2;CollectiblesBox:3;BirdCoin:250;", null },
        { "collectibles", "VehicleCard_Balloon:1;VehicleCard_Kite:2;VehicleCard_PaperPlane:3;", null },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_reader_survives_any_text_and_announces_only_what_it_read_whole(string reader, string goodRecord, string? announcement)
    {
        var fixture = new PlayerDataFixture(_device.Path);
        // The local store's check would clear the high score, so it must be over before any text
        // is read.
        fixture.Advance(0.2f);
        var record = RecordOf(fixture, reader);
        var announced = announcement is null ? [] : fixture.Record(announcement);
        // The mask keeps the seed between 0 and 65535. .NET randomises string hash codes per
        // process, so another test run draws other texts.
        var random = new Random(reader.GetHashCode(StringComparison.Ordinal) & 0xffff);
        var expected = 0;

        for (var i = 0; i < Cases; i++)
        {
            var text = i % 2 == 0 ? RandomText(random) : Mutate(random, goodRecord);
            var completed = record.StartInit(text);
            Assert.Equal(text, record.serverData);
            if (completed && Announces(reader, text))
            {
                expected++;
            }
        }

        // The profile's message follows its read by about one second of game time, so the count
        // has to wait for the last one.
        fixture.Advance(1.1f);
        if (announcement is not null)
        {
            Assert.Equal(expected, announced.Count);
        }

        Assert.Empty(fixture.Errors);

        // This read comes after the count because it can send a message of its own.
        Assert.True(record.StartInit(goodRecord));
        var afterNoise = State(fixture);

        // Singletons follow the scene created last, so the fresh scene comes after the one it is compared with.
        var clean = new PlayerDataFixture(_device.Path);
        clean.Advance(0.2f);
        Assert.True(RecordOf(clean, reader).StartInit(goodRecord));
        Assert.Equal(State(clean), afterNoise);
    }

    /// <summary>Which texts a completed reader announces: a profile of two or more characters, a stage of two or more, any non-empty list.</summary>
    private static bool Announces(string reader, string text) => reader switch
    {
        "profile" => text.Length >= 1,
        "stage" => text.Length >= 2,
        _ => text.Length > 0,
    };

    private static PlayerDataObject RecordOf(PlayerDataFixture fixture, string reader)
    {
        var records = fixture.Records;
        return reader switch
        {
            "profile" => records.PlayerProfile!,
            "stage" => records.StageMode!,
            "settings" => records.GameSettings!,
            "colours" => records.AllBirdColors!,
            "equipment" => records.AllBirdEquipments!,
            "variants" => records.AllBirdVariants!,
            "currencies" => records.AllCurrencies!,
            _ => records.AllInGameCollectibles!,
        };
    }

    /// <summary>Everything a reader can change, as one comparable text.</summary>
    private static string State(PlayerDataFixture fixture)
    {
        // Records and live managers are both listed, for every kind and not just the one under
        // test, so a reader that disturbs another kind's data shows up as a difference.
        var r = fixture.Records;
        var p = r.PlayerProfile!;
        return string.Join('|',
            $"{p.BestScore},{p.DoubleScoreTurn},{p.PlayCount},{p.BackendIDMigratedFrom},{fixture.Score.HighScore},{fixture.Score.Counter_DoubleScoreTurn}",
            $"{r.StageMode!.CurrentStage},{r.StageMode.UnlockedStage},{fixture.Game.Stages.CurrentStage},{fixture.Game.Stages.UnlockedStage}",
            string.Join(',', r.AllBirdColors!.BirdColors.Select(c => $"{c.IsUnlocked}{c.IsEquipped}")),
            string.Join(',', fixture.Find<BirdColorManager>().BirdColors.Select(c => $"{c.IsUnlocked}{c.IsEquipped}")),
            string.Join(',', r.AllBirdEquipments!.Equipments.Select(c => $"{c.IsUnlocked}{c.IsEquipped}")),
            string.Join(',', fixture.Find<BirdEquipmentManager>().BirdEquipments.Select(c => $"{c.IsUnlocked}{c.IsEquipped}")),
            $"{r.AllBirdVariants!.CurrentVariantType}," + string.Join(',', r.AllBirdVariants.BirdVariants.Select(v => v.IsUnlocked)),
            string.Join(',', r.AllCurrencies!.Currencies.Select(c => c.Value)),
            string.Join(',', fixture.Find<CurrencyManager>().Currencies.Select(c => c!.Value)),
            string.Join(',', r.AllInGameCollectibles!.InGameCollectibles.Select(c => c.CurrentAmount)));
    }

    /// <summary>
    /// Lengths run from 0 to 59, so the empty text can come up too.
    /// </summary>
    private static string RandomText(Random random)
    {
        var text = new StringBuilder();
        var length = random.Next(0, 60);
        for (var i = 0; i < length; i++)
        {
            text.Append(Alphabet[random.Next(Alphabet.Length)]);
        }

        return text.ToString();
    }

    /// <summary>
    /// Applies one to four edits to a good text. Removing or replacing needs a character, so on an
    /// empty text those two draws fall to the default case, which then inserts nothing.
    /// </summary>
    private static string Mutate(Random random, string text)
    {
        var result = new StringBuilder(text);
        var mutations = random.Next(1, 5);
        for (var m = 0; m < mutations; m++)
        {
            var at = result.Length == 0 ? 0 : random.Next(result.Length);
            switch (random.Next(5))
            {
                case 0 when result.Length > 0:
                    result.Remove(at, 1);
                    break;
                case 1:
                    result.Insert(at, Alphabet[random.Next(Alphabet.Length)]);
                    break;
                case 2 when result.Length > 0:
                    result[at] = Alphabet[random.Next(Alphabet.Length)];
                    break;
                case 3:
                    // The first number is too large for an int, the second is the smallest int.
                    result.Insert(at, random.Next(2) == 0 ? "99999999999" : "-2147483648");
                    break;
                default:
                    // Doubles the stretch from at up to cut: "2;3" with at 0 and cut 2 becomes
                    // "2;2;3".
                    var cut = random.Next(at, result.Length + 1);
                    result.Insert(at, result.ToString(at, cut - at));
                    break;
            }
        }

        return result.ToString();
    }
}
