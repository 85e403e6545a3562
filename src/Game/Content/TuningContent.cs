using System.Numerics;
using System.Text.Json;

namespace FlumboozleBirds.Game.Content;

/// <summary>The feel of the game, in canvas units (the screen is 1080 × 1920, y up) and seconds.</summary>
public sealed record Tuning(
    float Gravity,
    float JumpVelocity,
    float BirdScale,
    Vector2 ExplodeRangeX,
    Vector2 ExplodeRangeY,
    float StarGravityScale);

/// <summary>
/// Reads the tuning file: a JSON object with the positive numbers "gravity", "jumpVelocity",
/// "birdScale" and "starGravityScale", and the [min, max] pairs "explodeRangeX" and "explodeRangeY".
/// </summary>
public static class TuningContent
{
    public const string FileName = "tuning.json";

    public static Tuning Load(string path)
    {
        return Parse(ContentFile.ReadText(path), path);
    }

    public static Tuning Parse(string json, string fileName)
    {
        using (var document = ContentFile.ParseJson(json, fileName))
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException($"{fileName}: must be an object of tuning values.");
            }

            return new Tuning(
                Positive(root, "gravity", fileName),
                Positive(root, "jumpVelocity", fileName),
                Positive(root, "birdScale", fileName),
                Range(root, "explodeRangeX", fileName),
                Range(root, "explodeRangeY", fileName),
                Positive(root, "starGravityScale", fileName));
        }
    }

    private static float Positive(JsonElement root, string field, string fileName)
    {
        if (!root.TryGetProperty(field, out var value) || value.ValueKind != JsonValueKind.Number
            || !value.TryGetSingle(out var number) || !float.IsFinite(number) || number <= 0f)
        {
            throw new ContentException($"{fileName}: field '{field}' must be a number above 0.");
        }

        return number;
    }

    private static Vector2 Range(JsonElement root, string field, string fileName)
    {
        var problem = $"{fileName}: field '{field}' must be a pair [min, max] of numbers with min not above max.";
        if (!root.TryGetProperty(field, out var value) || value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
        {
            throw new ContentException(problem);
        }

        var min = value[0];
        var max = value[1];
        if (min.ValueKind != JsonValueKind.Number || max.ValueKind != JsonValueKind.Number
            || !min.TryGetSingle(out var low) || !max.TryGetSingle(out var high)
            || !float.IsFinite(low) || !float.IsFinite(high) || low > high)
        {
            throw new ContentException(problem);
        }

        return new Vector2(low, high);
    }
}
