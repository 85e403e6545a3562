using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Randomness;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Enemies.Items;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Bot;

/// <summary>
/// An input source that plays like a person new to the game, to measure how the game treats one:
/// it sees the field about <see cref="ReactionSeconds"/> late, and only the enemies on screen; it
/// heads for the nearest open gap of the enemies coming at the bird that the bird can hover in,
/// keeping a tap's height clear of the ground, and taps when it sees the bird at the bottom of
/// that gap, never faster than <see cref="MinTapIntervalSeconds"/>.
/// Between games it clicks through the menus like <see cref="AutoplayBot"/>.
/// </summary>
/// <remarks>
/// The late sight is a ring of past frames: each decision reads the frame its reaction time ago,
/// a time drawn afresh after every tap, and answers it as if it were now, as a player new to the
/// game does before they learn how the bird falls; so every tap comes late by the reaction, and
/// the spread of the reaction is the spread of its timing. The spread is drawn from its own
/// generator, seeded from the scene's, so it never shifts the game's own random draws. It
/// allocates nothing while it plays.
/// </remarks>
public sealed class HumanLikeBot : IInputSource
{
    /// <summary>The delay a person sees and answers with.</summary>
    public const float ReactionSeconds = 0.2f;

    /// <summary>The reaction varies by up to this much either way, from tap to tap.</summary>
    public const float ReactionJitterSeconds = 0.06f;

    /// <summary>About the fastest a person taps for long.</summary>
    public const float MinTapIntervalSeconds = 0.15f;

    /// <summary>A person reads the tutorial screen for a moment before the first tap.</summary>
    public const float TutorialWaitSeconds = 1f;

    /// <summary>Enemies this far ahead of the bird (about two seconds of flight) are the ones a person watches.</summary>
    public const float WatchDistance = 800f;

    /// <summary>How much room a person leaves between the bird and what it must not touch.</summary>
    public const float Margin = 12f;

    private const float TooNarrow = 2f * ScreenSpace.Height;
    private const int HistoryFrames = 64;
    private const int MaxSeen = 24;
    private const int MaxGaps = MaxSeen + 1;

    private readonly Scene _scene;
    private readonly BetweenGames _betweenGames = new();
    private readonly PooledEnemies _enemies = new();
    private readonly SeededRandom _random;

    // The ring of past frames: when each was seen, the bird's height, and the enemies on screen.
    private readonly double[] _time = new double[HistoryFrames];
    private readonly float[] _birdY = new float[HistoryFrames];
    private readonly int[] _seenCount = new int[HistoryFrames];
    private readonly float[,] _seenX = new float[HistoryFrames, MaxSeen];
    private readonly float[,] _seenY = new float[HistoryFrames, MaxSeen];
    private readonly float[,] _seenRadius = new float[HistoryFrames, MaxSeen];

    // Free bands of height, worked out at every decision.
    private readonly float[] _blockLow = new float[MaxSeen];
    private readonly float[] _blockHigh = new float[MaxSeen];
    private readonly float[] _gapLow = new float[MaxGaps];
    private readonly float[] _gapHigh = new float[MaxGaps];

    private int _frames;
    private int _newest = -1;
    private float _reaction;
    private double _lastTap = double.NegativeInfinity;
    private float _target = float.NaN;

    public HumanLikeBot(Scene scene)
    {
        _scene = scene;
        _random = new SeededRandom(unchecked(scene.Random.Seed * 37 + 11));
        _reaction = DrawReaction();
    }

    /// <summary>Taps played so far.</summary>
    public int Taps { get; private set; }

    /// <summary>The height of the bird's sensor the bot last headed for (the bottom of its hover), NaN before its first look.</summary>
    public float Target => _target;

    public void Poll(InputState state)
    {
        if (EventStateManager.Instance is not { } events)
        {
            return;
        }

        var now = _scene.Clock.Time;
        if (_betweenGames.Poll(events, state, now, TutorialWaitSeconds + _reaction, out var tapTutorial))
        {
            Forget();
            if (tapTutorial)
            {
                Tap(state, now);
            }

            return;
        }

        if (!Look(now))
        {
            return;
        }

        if (now - _lastTap >= MinTapIntervalSeconds && ShouldTap(now))
        {
            Tap(state, now);
        }
    }

    private void Tap(InputState state, double now)
    {
        state.Tap = true;
        Taps++;
        _lastTap = now;
        _reaction = DrawReaction();
    }

    // A bell-ish spread: the mean of two uniform draws.
    private float DrawReaction() =>
        ReactionSeconds + ReactionJitterSeconds * (_random.Range(-1f, 1f) + _random.Range(-1f, 1f)) / 2f;

    private void Forget()
    {
        _frames = 0;
        _newest = -1;
        _target = float.NaN;
    }

    /// <summary>Keeps this frame's view of the bird and of the enemies on screen; false when there is no bird to see.</summary>
    private bool Look(double now)
    {
        if (CharacterManager.Instance?.Player_Sensor?.GetComponent<CircleCollider2D>() is not { } sensor)
        {
            return false;
        }

        _newest = (_newest + 1) % HistoryFrames;
        _frames = Math.Min(_frames + 1, HistoryFrames);
        _time[_newest] = now;
        _birdY[_newest] = sensor.WorldCenter.Y;
        var count = 0;
        if (_enemies.Refresh())
        {
            for (var e = 0; e < _enemies.Count && count < MaxSeen; e++)
            {
                if (_enemies.Collider(e) is not { } collider || !_enemies.Bird(e).ActiveInHierarchy)
                {
                    continue;
                }

                var centre = collider.WorldCenter;
                var radius = collider.WorldRadius;
                if (centre.X - radius > ScreenSpace.Right || centre.X + radius < -ScreenSpace.Right
                    || centre.Y - radius > ScreenSpace.Top || centre.Y + radius < -ScreenSpace.Top)
                {
                    continue;
                }

                _seenX[_newest, count] = centre.X;
                _seenY[_newest, count] = centre.Y;
                _seenRadius[_newest, count] = radius;
                count++;
            }
        }

        _seenCount[_newest] = count;
        return true;
    }

    /// <summary>The frame seen the reaction time ago, or the oldest kept one early in a run.</summary>
    private int SeenFrame(double now)
    {
        var frame = _newest;
        for (var i = 1; i < _frames; i++)
        {
            var older = (_newest - i + HistoryFrames) % HistoryFrames;
            frame = older;
            if (now - _time[older] >= _reaction)
            {
                break;
            }
        }

        return frame;
    }

    private bool ShouldTap(double now)
    {
        if (CharacterManager.Instance is not { } characters
            || characters.Player_Sensor?.GetComponent<CircleCollider2D>() is not { } sensor
            || characters.Player?.GetComponent<RigidBody2D>() is not { } body)
        {
            return false;
        }

        // What it saw before its last tap has had its answer: nothing to decide until it sees past it.
        var frame = SeenFrame(now);
        if (_time[frame] <= _lastTap)
        {
            return false;
        }

        var gravity = _scene.Physics.Gravity.Y * body.GravityScale;
        var jump = characters.JumpVelocity.Y;

        // A new player answers what they saw, not where the bird has got to since.
        var y = _birdY[frame];
        var rise = gravity < 0f ? jump * jump / (-2f * gravity) : 0f;
        _target = ChooseTarget(frame, sensor.WorldCenter.X, sensor.WorldRadius, y, rise);

        // Below the bottom of the hover: a person taps.
        return y < _target;
    }

    /// <summary>
    /// The bottom of the hover the bot heads for: in the open band of height, among the enemies it
    /// watches, nearest to where the bird is, the hover centred in the band when the band is tall
    /// enough and its bottom otherwise.
    /// </summary>
    private float ChooseTarget(int frame, float birdX, float birdRadius, float y, float rise)
    {
        // A person keeps a tap's height clear of the ground, since touching it ends the game.
        var floor = GroundTop() + birdRadius + rise;
        var ceiling = (CharacterManager.Instance?.CeilingY ?? ScreenSpace.Top) - Margin;
        if (ceiling > ScreenSpace.Top - birdRadius - Margin)
        {
            ceiling = ScreenSpace.Top - birdRadius - Margin;
        }

        var blocks = 0;
        for (var i = 0; i < _seenCount[frame]; i++)
        {
            var x = _seenX[frame, i];
            var reach = _seenRadius[frame, i] + birdRadius + Margin;
            if (x + reach < birdX || x - reach > birdX + WatchDistance)
            {
                continue;
            }

            // Kept sorted by their lower edge as they come in.
            var low = _seenY[frame, i] - reach;
            var high = _seenY[frame, i] + reach;
            var at = blocks++;
            while (at > 0 && _blockLow[at - 1] > low)
            {
                _blockLow[at] = _blockLow[at - 1];
                _blockHigh[at] = _blockHigh[at - 1];
                at--;
            }

            _blockLow[at] = low;
            _blockHigh[at] = high;
        }

        var gaps = 0;
        var bottom = floor;
        for (var i = 0; i < blocks; i++)
        {
            if (_blockLow[i] > bottom)
            {
                _gapLow[gaps] = bottom;
                _gapHigh[gaps] = MathF.Min(_blockLow[i], ceiling);
                gaps++;
            }

            bottom = MathF.Max(bottom, _blockHigh[i]);
        }

        if (ceiling > bottom)
        {
            _gapLow[gaps] = bottom;
            _gapHigh[gaps] = ceiling;
            gaps++;
        }

        if (gaps == 0)
        {
            return (floor + ceiling - rise) / 2f;
        }

        // The nearest gap, a tall one counting as nearer, one the bird cannot hover in only when
        // there is no other: a person goes for the gap that looks open.
        var best = 0;
        var bestCost = float.MaxValue;
        for (var g = 0; g < gaps; g++)
        {
            var height = _gapHigh[g] - _gapLow[g];
            var distance = y < _gapLow[g] ? _gapLow[g] - y : y > _gapHigh[g] ? y - _gapHigh[g] : 0f;
            var cost = distance - 0.5f * MathF.Min(height, 2f * rise) + (height < rise ? TooNarrow : 0f);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = g;
            }
        }

        var room = _gapHigh[best] - _gapLow[best];
        return room > rise ? _gapLow[best] + (room - rise) / 2f : _gapLow[best];
    }

    private static float GroundTop()
    {
        if (TriggererManager.Instance?.GroundBlock?.GetComponent<BoxCollider2D>() is { } ground)
        {
            return ground.WorldCenter.Y + ground.WorldSize.Y / 2f;
        }

        return -ScreenSpace.Top;
    }
}
