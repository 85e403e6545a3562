/*
 * Checks that TuningContent reads the shipped tuning file and refuses broken text with a
 * ContentException that names its source. The bad values are made from one sample by a single text
 * replacement each, so a refusal has one cause.
 */
using FlumboozleBirds.Game.Content;

namespace FlumboozleBirds.Game.Tests.Birds;

public class TuningTests
{
    /// <summary>
    /// The fragments in the cases below must occur here letter for letter: Replace returns the text
    /// unchanged when it finds nothing, and the case would then test no bad value.
    /// </summary>
    private const string Good = """
        { "gravity": 1500, "jumpVelocity": 780, "birdScale": 11, "enemyScale": 9,
          "explodeRangeX": [-700, 700], "explodeRangeY": [400, 1300], "starGravityScale": 0.14,
          "startDelay": 2, "groundTop": -700, "ceiling": 860 }
        """;

    [Fact]
    public void The_game_ships_a_tuning_file_that_reads()
    {
        var tuning = TuningContent.Load(Path.Combine(GameFixture.DefaultContentDirectory, TuningContent.FileName));

        Assert.True(tuning.Gravity > 0f);
        // A range is held as a vector with its lower end in X and its upper end in Y.
        Assert.True(tuning.ExplodeRangeX.X <= tuning.ExplodeRangeX.Y);
    }

    /// <summary>
    /// Some cases depend on limits or on other fields: 1e40 is valid JSON but exceeds float's
    /// maximum of about 3.4e38, and a groundTop of 870 lies above the sample's ceiling of 860.
    /// </summary>
    [Theory]
    [InlineData("\"gravity\": 1500", "\"gravity\": 0", "gravity")]
    [InlineData("\"gravity\": 1500", "\"gravity\": \"fast\"", "gravity")]
    [InlineData("\"jumpVelocity\": 780, ", "", "jumpVelocity")]
    [InlineData("\"birdScale\": 11", "\"birdScale\": -2", "birdScale")]
    [InlineData("[-700, 700]", "[700, -700]", "explodeRangeX")]
    [InlineData("[400, 1300]", "[400]", "explodeRangeY")]
    [InlineData("[400, 1300]", "[400, null]", "explodeRangeY")]
    [InlineData("\"starGravityScale\": 0.14", "\"starGravityScale\": 1e40", "starGravityScale")]
    [InlineData("\"enemyScale\": 9", "\"enemyScale\": 0", "enemyScale")]
    [InlineData("\"startDelay\": 2", "\"startDelay\": -1", "startDelay")]
    [InlineData("\"groundTop\": -700", "\"groundTop\": -2000", "groundTop")]
    [InlineData("\"ceiling\": 860", "\"ceiling\": 960", "ceiling")]
    [InlineData("\"groundTop\": -700", "\"groundTop\": 870", "groundTop")]
    public void A_bad_value_is_refused_naming_the_file_and_the_field(string good, string bad, string field)
    {
        var json = Good.Replace(good, bad, StringComparison.Ordinal);

        var error = Assert.Throws<ContentException>(() => TuningContent.Parse(json, "tuning.json"));

        Assert.StartsWith("tuning.json: ", error.Message, StringComparison.Ordinal);
        Assert.Contains($"'{field}'", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first text is valid JSON with an array at its root; the second breaks off before its
    /// value.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{ \"gravity\": ")]
    public void A_file_that_is_not_an_object_of_values_is_refused(string json)
    {
        var error = Assert.Throws<ContentException>(() => TuningContent.Parse(json, "tuning.json"));

        Assert.StartsWith("tuning.json: ", error.Message, StringComparison.Ordinal);
    }
}
