namespace FlumboozleBirds.Engine.Randomness;

/// <summary>The one source of randomness of a scene; a fixed seed replays a game exactly.</summary>
public sealed class SeededRandom(int seed)
{
    private readonly SubtractiveGenerator _generator = new(seed);

    public int Seed { get; private set; } = seed;

    /// <summary>Starts the numbers of <paramref name="seed"/> over, making nothing new.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _generator.Reseed(seed);
    }

    /// <summary>A decimal in [0, 1], both ends included.</summary>
    public float Value() => (float)(_generator.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    /// <summary>A decimal in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A whole number in [first, last); <paramref name="first"/> when the range is empty.</summary>
    public int Range(int first, int last) => last <= first ? first : _generator.Next(first, last);
}
