namespace FlumboozleBirds.Engine.Randomness;

/// <summary>The one source of randomness of a scene; a fixed seed replays a game exactly.</summary>
public sealed class SeededRandom(int seed)
{
    private Random _random = new(seed);

    public int Seed { get; private set; } = seed;

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A decimal in [0, 1], both ends included.</summary>
    public float Value() => (float)(_random.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    /// <summary>A decimal in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A whole number in [first, last); <paramref name="first"/> when the range is empty.</summary>
    public int Range(int first, int last) => last <= first ? first : _random.Next(first, last);
}
