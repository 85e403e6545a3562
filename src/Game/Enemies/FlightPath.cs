using FlumboozleBirds.Engine.Tweens;

namespace FlumboozleBirds.Game.Enemies;

/// <summary>One leg of a flight: local x eased from <see cref="FromX"/> to <see cref="ToX"/>.</summary>
public readonly record struct FlightLeg(double Start, float Duration, float FromX, float ToX);

/// <summary>
/// The legs of an enemy's current flight, kept as the flight's tweens are made, so a reader (the
/// autoplay bot) can tell where the enemy will be without touching the tweens.
/// </summary>
public sealed class FlightPath
{
    public const int MaxLegs = 3;

    private readonly FlightLeg[] _legs = new FlightLeg[MaxLegs];

    public int LegCount { get; private set; }

    public bool IsFlying => LegCount > 0;

    public FlightLeg this[int index] => _legs[index];

    /// <summary>Local x at a game time; before the first leg the start, after the last its end.</summary>
    public float XAt(double time)
    {
        if (LegCount == 0)
        {
            return 0f;
        }

        for (var i = 0; i < LegCount; i++)
        {
            var leg = _legs[i];
            if (time < leg.Start)
            {
                return leg.FromX;
            }

            var elapsed = time - leg.Start;
            if (elapsed < leg.Duration)
            {
                var t = Eases.Evaluate(TweenRunner.DefaultEase, (float)(elapsed / leg.Duration));
                return leg.FromX + (leg.ToX - leg.FromX) * t;
            }
        }

        return _legs[LegCount - 1].ToX;
    }

    internal void Clear() => LegCount = 0;

    /// <summary>Sets leg <paramref name="index"/> and forgets the legs after it.</summary>
    internal void SetLeg(int index, FlightLeg leg)
    {
        _legs[index] = leg;
        LegCount = index + 1;
    }
}
