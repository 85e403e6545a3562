/*
 * Checks how StageContent turns JSON text into stages and how it reports text it cannot use. Parse
 * gets the file name only for its messages, so most cases need no file on disk; Load is tried with
 * a missing path and with the stages copied next to the test binaries.
 */
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Enemies;

namespace FlumboozleBirds.Game.Tests.Content;

public class StageContentTests
{
    [Fact]
    public void Reads_stages_and_their_sequences_in_order()
    {
        // The second stage has an empty sequence list, which is valid and must come out as an
        // empty list rather than as an error.
        var stages = StageContent.Parse("""
            { "stages": [
                { "sequences": [ { "spawnPlaceIndex": "1,3", "birdType": "Green", "spawnDelay": 0.5 } ] },
                { "sequences": [] } ] }
            """, "stages.json");

        Assert.Equal(2, stages.Count);
        var sequence = Assert.Single(stages[0].StageSequences);
        Assert.Equal("1,3", sequence.SpawnPlaceIndex);
        Assert.Equal(BirdTypes.Green, sequence.BirdType);
        Assert.Equal(0.5f, sequence.SpawnDelay);
        Assert.Empty(stages[1].StageSequences);
    }

    /// <summary>
    /// Positions in the messages count from one: the bad "1,x" sits at array index 1, sequence
    /// index 0, and is reported as "stage 2, sequence 1". The bird type "7" matters because plain
    /// enum parsing accepts numbers in text, while here only names may pass.
    /// </summary>
    [Theory]
    [InlineData("""{ "stages": [ """, "not valid JSON")]
    [InlineData("""{ "levels": [] }""", "field 'stages'")]
    [InlineData("""{ "stages": [ {} ] }""", "stage 1: field 'sequences'")]
    [InlineData("""{ "stages": [ { "sequences": [] }, { "sequences": [ { "spawnPlaceIndex": "1,x", "birdType": "None", "spawnDelay": 0 } ] } ] }""", "stage 2, sequence 1: field 'spawnPlaceIndex'")]
    [InlineData("""{ "stages": [ { "sequences": [ { "spawnPlaceIndex": "-1", "birdType": "None", "spawnDelay": 0 } ] } ] }""", "field 'spawnPlaceIndex'")]
    [InlineData("""{ "stages": [ { "sequences": [ { "birdType": "None", "spawnDelay": 0 } ] } ] }""", "field 'spawnPlaceIndex'")]
    [InlineData("""{ "stages": [ { "sequences": [ { "spawnPlaceIndex": "1", "birdType": "Purple", "spawnDelay": 0 } ] } ] }""", "sequence 1: field 'birdType'")]
    [InlineData("""{ "stages": [ { "sequences": [ { "spawnPlaceIndex": "1", "birdType": "7", "spawnDelay": 0 } ] } ] }""", "field 'birdType'")]
    [InlineData("""{ "stages": [ { "sequences": [ { "spawnPlaceIndex": "1", "birdType": "None", "spawnDelay": -2 } ] } ] }""", "field 'spawnDelay'")]
    [InlineData("""{ "stages": [ { "sequences": [ { "spawnPlaceIndex": "1", "birdType": "None", "spawnDelay": "soon" } ] } ] }""", "field 'spawnDelay'")]
    public void A_malformed_file_is_reported_by_file_stage_and_field(string json, string expected)
    {
        var error = Assert.Throws<ContentException>(() => StageContent.Parse(json, "stages.json"));

        Assert.StartsWith("stages.json: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_by_name()
    {
        // The new GUID in the folder name makes sure that the path does not exist on the machine
        // running the test.
        var path = Path.Combine(Path.GetTempPath(), $"no-such-{Guid.NewGuid():N}", "stages.json");

        var error = Assert.Throws<ContentException>(() => StageContent.Load(path));

        Assert.StartsWith(path, error.Message);
    }

    [Fact]
    public void The_shipped_stages_load()
    {
        var stages = StageContent.Load(Path.Combine(AppContext.BaseDirectory, "Content", StageContent.FileName));

        Assert.NotEmpty(stages);
    }
}
