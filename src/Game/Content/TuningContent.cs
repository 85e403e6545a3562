using System.Numerics;
using System.Text.Json;

namespace FlumboozleBirds.Game.Content;

/// <summary>The feel of the game, in canvas units (the screen is 1080 × 1920, y up) and seconds.</summary>
/// <param name="EnemyScale">The enemy bird's drawing and collision circle, in the player bird's units of <paramref name="BirdScale"/>.</param>
/// <param name="StartDelay">Seconds from the first tap of a game to the start of its enemies.</param>
/// <param name="GroundTop">The height of the ground's top edge, where the bird dies.</param>
/// <param name="Ceiling">The highest the player bird's root flies.</param>
public sealed record Tuning(
    float Gravity,
    float JumpVelocity,
    float BirdScale,
    float EnemyScale,
    Vector2 ExplodeRangeX,
    Vector2 ExplodeRangeY,
    float StarGravityScale,
    float StartDelay,
    float GroundTop,
    float Ceiling);

/// <summary>
/// Reads the tuning file: a JSON object with the positive numbers "gravity", "jumpVelocity",
/// "birdScale", "enemyScale", "starGravityScale" and "startDelay", the heights "groundTop" and
/// "ceiling" (the ground below the ceiling, both on the screen), and the [min, max] pairs
/// "explodeRangeX" and "explodeRangeY".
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

            var groundTop = Height(root, "groundTop", fileName);
            var ceiling = Height(root, "ceiling", fileName);
            if (groundTop >= ceiling)
            {
                throw new ContentException($"{fileName}: field 'groundTop' must lie below field 'ceiling'.");
            }

            return new Tuning(
                Positive(root, "gravity", fileName),
                Positive(root, "jumpVelocity", fileName),
                Positive(root, "birdScale", fileName),
                Positive(root, "enemyScale", fileName),
                Range(root, "explodeRangeX", fileName),
                Range(root, "explodeRangeY", fileName),
                Positive(root, "starGravityScale", fileName),
                Positive(root, "startDelay", fileName),
                groundTop,
                ceiling);
        }
    }

    /// <summary>A height on the screen: between its bottom and top edges.</summary>
    private static float Height(JsonElement root, string field, string fileName)
    {
        if (!root.TryGetProperty(field, out var value) || value.ValueKind != JsonValueKind.Number
            || !value.TryGetSingle(out var number) || !float.IsFinite(number) || MathF.Abs(number) >= Support.ScreenSpace.Top)
        {
            throw new ContentException($"{fileName}: field '{field}' must be a height on the screen, between {-Support.ScreenSpace.Top} and {Support.ScreenSpace.Top}.");
        }

        return number;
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
