/*
 * Turns the stage script text into StageSequenceList objects and refuses badly shaped data with a
 * ContentException that says where it lies. Load reads the text and hands it to Parse, which walks
 * the stages; ParseStage walks one stage's sequences, and ParseSequence checks the three fields of
 * each. The first bad value ends the whole read, so a caller gets the full list or none.
 */
using System.Globalization;
using System.Text.Json;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Content;

/// <summary>
/// Reads the stage scripts: a JSON object whose "stages" list holds, per stage, its "sequences",
/// each with "spawnPlaceIndex" (spawn place indices separated by commas), "birdType" and "spawnDelay".
/// </summary>
public static class StageContent
{
    public const string FileName = "stages.json";

    public static List<StageSequenceList> Load(string path)
    {
        return Parse(ContentFile.ReadText(path), path);
    }

    public static List<StageSequenceList> Parse(string json, string fileName)
    {
        // The elements are readable only until the document is disposed; the strings, enum values
        // and floats taken from them outlive it.
        using (var document = ContentFile.ParseJson(json, fileName))
        {
            var root = document.RootElement;
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // anything but an object. An empty list passes and gives no stages.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("stages", out var stages) || stages.ValueKind != JsonValueKind.Array)
            {
                throw new ContentException($"{fileName}: field 'stages' must be a list of stages.");
            }

            var result = new List<StageSequenceList>();
            var stageNumber = 0;
            foreach (var stage in stages.EnumerateArray())
            {
                // Counted from 1 for the messages, which then read like "stage 2, sequence 3".
                stageNumber++;
                result.Add(ParseStage(stage, $"{fileName}: stage {stageNumber}"));
            }

            return result;
        }
    }

    private static StageSequenceList ParseStage(JsonElement stage, string where)
    {
        if (stage.ValueKind != JsonValueKind.Object || !stage.TryGetProperty("sequences", out var sequences) || sequences.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException($"{where}: field 'sequences' must be a list of sequences.");
        }

        var list = new StageSequenceList();
        var sequenceNumber = 0;
        foreach (var sequence in sequences.EnumerateArray())
        {
            sequenceNumber++;
            list.StageSequences.Add(ParseSequence(sequence, $"{where}, sequence {sequenceNumber}"));
        }

        return list;
    }

    private static StageSequence ParseSequence(JsonElement sequence, string where)
    {
        if (sequence.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"{where}: must be an object with 'spawnPlaceIndex', 'birdType' and 'spawnDelay'.");
        }

        var places = RequireString(sequence, "spawnPlaceIndex", where);
        foreach (var part in places.Split(','))
        {
            // The numbers are parsed only as a check; the text itself goes into the StageSequence.
            // "0, 2" passes because spaces around a number are allowed, while "0,2," fails on its
            // empty last part and "-1" on the range.
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 0)
            {
                throw new ContentException($"{where}: field 'spawnPlaceIndex' must be spawn place numbers separated by commas, not \"{places}\".");
            }
        }

        var typeName = RequireString(sequence, "birdType", where);
        // Enum.TryParse also accepts digits, even for values no type has, so IsDefined and
        // int.TryParse turn those away. Names must match in exact case.
        if (!Enum.TryParse<BirdTypes>(typeName, ignoreCase: false, out var birdType) || !Enum.IsDefined(birdType) || int.TryParse(typeName, out _))
        {
            throw new ContentException($"{where}: field 'birdType' must be one of {string.Join(", ", Enum.GetNames<BirdTypes>())}, not \"{typeName}\".");
        }

        // A number too large for a float, such as 1e39, can be read as infinity instead of
        // failing, hence the IsFinite test.
        if (!sequence.TryGetProperty("spawnDelay", out var delayElement) || delayElement.ValueKind != JsonValueKind.Number
            || !delayElement.TryGetSingle(out var delay) || delay < 0f || !float.IsFinite(delay))
        {
            throw new ContentException($"{where}: field 'spawnDelay' must be a number of seconds, 0 or more.");
        }

        return new StageSequence(places, birdType, delay);
    }

    private static string RequireString(JsonElement element, string field, string where)
    {
        if (!element.TryGetProperty(field, out var value) || value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
        {
            throw new ContentException($"{where}: field '{field}' must be a text.");
        }

        return value.GetString()!;
    }
}
