using System.Numerics;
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
/// An input source that plays the game: it clicks through the menus between games (<see cref="MenuPresser"/>),
/// taps through the tutorial screen and, while the game
/// runs, plans the player bird's taps over the next two seconds against the enemies' known flights,
/// the ground and the top of the screen. Plug it into a host's input driver.
/// </summary>
/// <remarks>
/// Every few frames it plans a corridor, the height to head for at each coming moment, then flies the
/// horizon in its head tapping whenever the bird would soon sink below the corridor, and plays that
/// flight's first choice if the bird's sensor stays clear of everything with a safety margin. If not,
/// it tries the corridor shifted up and down, then flights that tap differently at one or two
/// moments, then all of it again without the margin; when nothing survives it plays the flight that
/// survives longest. Like a person it now and then looks away for a moment (a lapse), so its games
/// end; its lapses are drawn from its own generator, seeded from the scene's, so it never shifts the
/// game's own random draws. It allocates nothing while it plays.
/// </remarks>
public sealed class AutoplayBot : IInputSource
{
    public const float DecisionSeconds = 0.05f;
    public const float HorizonSeconds = 2f;

    /// <summary>How far ahead the enemies are followed when the bot picks the height to head for.</summary>
    public const float LookAheadSeconds = 2.5f;
    public const float TutorialWaitSeconds = 0.75f;
    public const float SafetyMargin = 14f;

    /// <summary>
    /// Chance, at each decision, that the bot looks away for <see cref="LapseSeconds"/>: about once
    /// every 25 seconds, which gives arcade games of about a minute and scores of a few dozen.
    /// </summary>
    public const float DefaultLapseChance = 0.002f;
    public const float LapseSeconds = 0.6f;

    // The corridor: heights this far apart, kept this far clear of an enemy, at most this many heights
    // up or down from one decision to the next (about what a tap or a long fall gives in 0.05 s).
    private const float CorridorStep = 30f;
    private const float CorridorClearance = 25f;
    private const int CorridorRiseSteps = 1;
    private const int CorridorFallSteps = 2;
    private const float BlockedPenalty = 20f;
    private const float ClearanceCap = 150f;
    private const float MovePenalty = 0.002f;
    private const float CentrePenalty = 0.001f;
    private const int MaxCorridor = 64;
    private const int MaxHeights = 96;

    // A tap lifts the bird about 200 units, so it hovers from where it taps to about 200 above: it
    // taps when, a decision from now, it would sink below the corridor by half that.
    private const float HoverHalfHeight = 100f;

    // An enemy moves at most this far between two looks of the first pass (its fastest dart, 0.05 s).
    private const float CoarseSlack = 60f;

    // At most 32: the enemies in a column are kept as a set of bits.
    private const int MaxThreats = 24;
    private const int MaxSteps = 256;

    // Limits of the search: deviations from the corridor's flight, and decisions flown per search.
    private const int MaxDeviations = 2;
    private const int MaxExpansions = 3000;

    private static readonly int Lanes = Vector<float>.Count;
    private static readonly int RowStride = CorridorRiseSteps + MaxHeights + CorridorFallSteps + Lanes;

    // What coming into a height costs, from CorridorRiseSteps heights below to CorridorFallSteps
    // above: 1 and 2, as StepCorridor writes the four ways out.
    private static readonly Vector<float>[] WayCosts = Enumerable.Range(-CorridorRiseSteps, CorridorRiseSteps + CorridorFallSteps + 1)
        .Select(delta => new Vector<float>(MovePenalty * CorridorStep * Math.Abs(delta)))
        .ToArray();

    // Shifts of the corridor tried, in order, until one is flown through safely.
    private static readonly float[] Offsets = [0f, 40f, -40f, 80f, -80f, 130f, -130f, 200f, -200f];

    private readonly Scene _scene;
    private readonly BetweenGames _betweenGames = new();
    private readonly SeededRandom _random;
    private readonly float _lapseChance;
    private readonly float[][] _threatX = new float[MaxThreats][];
    private readonly float[] _threatY = new float[MaxThreats];
    private readonly float[] _threatRadius = new float[MaxThreats];
    private readonly PooledEnemies _enemies = new();

    // The corridor's table, a row of heights per decision, and the gain of every height for the
    // enemies in the column at a decision: for an empty column, and for the last other column.
    // A row is worked out a vector of heights at a time; it is padded on both sides with heights
    // no flight can come from, so the vectors need no edge cases.
    private readonly float[] _score = new float[MaxCorridor * RowStride];
    private readonly float[] _openGain = new float[MaxHeights + Lanes];
    private float _openGainFloor = float.NaN;
    private float _openGainCeiling = float.NaN;
    private float _openGainRadius = float.NaN;
    private readonly float[] _columnGain = new float[MaxHeights + Lanes];
    private readonly float[] _corridor = new float[MaxCorridor];
    private readonly float[] _columnY = new float[MaxThreats];
    private readonly float[] _columnReach = new float[MaxThreats];

    private int _threats;
    private int _framesToDecision;
    private double _lapseUntil = -1d;

    // The plan being searched.
    private int _stepsPerFrame;
    private int _stepsPerDecision;
    private int _decisions;
    private float _dt;
    private float _gravity;
    private float _jump;
    private float _radius;
    private float _x;
    private float _floor;
    private float _ceiling;
    private float _margin;
    private int _corridorLength;
    private int _columnCount;
    private int _expansions;
    private int _longest;
    private bool _longestTap;

    /// <param name="lapseChance">0 for a bot that never looks away.</param>
    public AutoplayBot(Scene scene, float lapseChance = DefaultLapseChance)
    {
        _scene = scene;
        _lapseChance = lapseChance;
        _random = new SeededRandom(unchecked(scene.Random.Seed * 31 + 7));
        Array.Fill(_score, float.NegativeInfinity);
        for (var i = 0; i < MaxThreats; i++)
        {
            _threatX[i] = new float[MaxSteps + 1];
        }
    }

    /// <summary>Taps played so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Times the bot looked away so far.</summary>
    public int Lapses { get; private set; }

    public void Poll(InputState state)
    {
        if (EventStateManager.Instance is not { } events)
        {
            return;
        }

        if (_betweenGames.Poll(events, state, _scene.Clock.Time, TutorialWaitSeconds, out var tapTutorial))
        {
            if (tapTutorial)
            {
                Tap(state);
            }
            else if (!events.OnTutorial)
            {
                _framesToDecision = 0;
            }

            return;
        }

        if (--_framesToDecision > 0)
        {
            return;
        }

        var frame = _scene.Clock.DeltaTime > 0f ? _scene.Clock.DeltaTime : _scene.Physics.FixedDeltaTime;
        _framesToDecision = Math.Max(1, (int)MathF.Round(DecisionSeconds / frame));
        var time = _scene.Clock.Time;
        if (time < _lapseUntil)
        {
            return;
        }

        if (_lapseChance > 0f && _random.Value() < _lapseChance)
        {
            _lapseUntil = time + LapseSeconds;
            Lapses++;
            return;
        }

        if (ShouldTap(frame))
        {
            Tap(state);
        }
    }

    private void Tap(InputState state)
    {
        state.Tap = true;
        Taps++;
    }

    private bool ShouldTap(float frame)
    {
        if (CharacterManager.Instance is not { Player: { } player } characters
            || player.GetComponent<RigidBody2D>() is not { } body
            || characters.Player_Sensor?.GetComponent<CircleCollider2D>() is not { } sensor)
        {
            return false;
        }

        var physics = _scene.Physics;
        _dt = physics.FixedDeltaTime;
        _stepsPerFrame = Math.Max(1, (int)MathF.Round(frame / _dt));
        _stepsPerDecision = _framesToDecision * _stepsPerFrame;
        _decisions = Math.Max(1, Math.Min((int)MathF.Ceiling(HorizonSeconds / (_stepsPerDecision * _dt)), MaxSteps / _stepsPerDecision));
        _gravity = physics.Gravity.Y * body.GravityScale;
        _jump = characters.JumpVelocity.Y;
        _radius = sensor.WorldRadius;
        var centre = sensor.WorldCenter;
        _x = centre.X;
        _floor = GroundTop();
        _ceiling = ScreenSpace.Top;
        PlanCorridor(centre.Y, CollectThreats(frame));

        var y = centre.Y;
        var vy = body.Velocity.Y;
        _longest = -1;
        _longestTap = false;
        for (var pass = 0; pass < 2; pass++)
        {
            _margin = pass == 0 ? SafetyMargin : 0f;
            for (var deviations = 0; deviations <= MaxDeviations; deviations++)
            {
                // Shifted corridors are tried only for the plain flight; deviations from the corridor's own.
                var offsets = deviations == 0 ? Offsets.Length : 1;
                for (var i = 0; i < offsets; i++)
                {
                    _expansions = 0;
                    if (Search(0, 0, y, vy, Offsets[i], deviations, false, out var firstTap))
                    {
                        return firstTap;
                    }
                }
            }
        }

        return _longestTap;
    }

    /// <summary>
    /// Flies the rest of the horizon tapping whenever the bird, left alone, would soon sink well below
    /// the corridor shifted by <paramref name="offset"/> (so that it hovers about the corridor), except
    /// at up to <paramref name="deviations"/> decisions where it does the other thing: a search of
    /// limited discrepancy, which finds the odd early or late tap that threads a narrow gap.
    /// </summary>
    private bool Search(int decision, int step, float y, float vy, float offset, int deviations, bool firstTap, out bool first)
    {
        first = firstTap;
        if (decision == _decisions)
        {
            return true;
        }

        if (++_expansions > MaxExpansions)
        {
            return false;
        }

        var follow = HeightSoon(y, vy) < Target(decision) + offset - HoverHalfHeight;
        for (var option = 0; option < 2 && option <= deviations; option++)
        {
            var tap = option == 0 ? follow : !follow;
            var chosen = decision == 0 ? tap : firstTap;
            var ny = y;
            var nvy = vy;
            var nstep = step;
            if (!FlyDecision(ref ny, ref nvy, ref nstep, tap))
            {
                if (nstep > _longest)
                {
                    _longest = nstep;
                    _longestTap = chosen;
                }

                continue;
            }

            if (Search(decision + 1, nstep, ny, nvy, offset, deviations - option, chosen, out first))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One decision's physics steps, the tap (if any) landing after the frame's steps; false when the bird is hit.</summary>
    private bool FlyDecision(ref float y, ref float vy, ref int step, bool tap)
    {
        for (var s = 0; s < _stepsPerDecision; s++)
        {
            vy += _gravity * _dt;
            y += vy * _dt;
            step++;
            if (tap && s == _stepsPerFrame - 1)
            {
                vy = _jump;
            }

            if (Hits(y, step))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Where the bird will be a moment from now without a tap.</summary>
    private float HeightSoon(float y, float vy) => y + vy * DecisionSeconds + 0.5f * _gravity * DecisionSeconds * DecisionSeconds;

    private bool Hits(float y, int step)
    {
        if (y - _radius - _margin <= _floor || y + _radius + _margin >= _ceiling)
        {
            return true;
        }

        for (var i = 0; i < _threats; i++)
        {
            var dx = _threatX[i][step] - _x;
            var dy = _threatY[i] - y;
            var reach = _radius + _threatRadius[i] + _margin;
            if (dx * dx + dy * dy <= reach * reach)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The enemies whose flights come near the bird's column within the look-ahead, with their x at every step; returns the steps followed.</summary>
    private int CollectThreats(float frame)
    {
        _threats = 0;
        var steps = Math.Min(MaxSteps, Math.Max(_decisions * _stepsPerDecision, (int)(LookAheadSeconds / _dt)));
        if (!_enemies.Refresh())
        {
            return steps;
        }

        var now = _scene.Clock.Time;
        for (var e = 0; e < _enemies.Count && _threats < MaxThreats; e++)
        {
            if (_enemies.Ai(e) is not { Flight.IsFlying: true } ai
                || _enemies.Collider(e) is not { } collider
                || !_enemies.Bird(e).ActiveInHierarchy)
            {
                continue;
            }

            var centre = collider.WorldCenter;
            var toWorld = centre.X - ai.Transform.LocalPosition.X;
            var reach = _radius + collider.WorldRadius + SafetyMargin;
            if (!ComesNear(ai.Flight, toWorld, reach + CoarseSlack, steps, now, frame))
            {
                continue;
            }

            var xs = _threatX[_threats];
            var near = false;
            for (var k = 1; k <= steps; k++)
            {
                var x = ai.Flight.XAt(StepTime(k, now, frame)) + toWorld;
                xs[k] = x;
                near |= MathF.Abs(x - _x) <= reach;
            }

            if (near)
            {
                _threatY[_threats] = centre.Y;
                _threatRadius[_threats] = collider.WorldRadius;
                _threats++;
            }
        }

        return steps;
    }

    /// <summary>
    /// The corridor: for every coming decision, the height to head for. A height gains at a decision
    /// by how far it then keeps the bird's sensor from the ground, the top and the enemies in its
    /// column, loses heavily when that is too little, and loses a little with its distance from the
    /// middle of the field, where every gap is in reach; the corridor is the run of heights, one per
    /// decision and no further apart than the bird can climb or fall in one, with the most gain, with
    /// the least travel among equals (dynamic programming over decisions and heights).
    /// </summary>
    private void PlanCorridor(float y, int steps)
    {
        var low = _floor + _radius + CorridorClearance;
        var high = _ceiling - _radius - CorridorClearance;
        var heights = Math.Clamp((int)((high - low) / CorridorStep) + 1, 1, MaxHeights);
        var middle = (low + high) / 2f;
        _corridorLength = Math.Clamp(steps / _stepsPerDecision, 1, MaxCorridor);
        _columnCount = 0;
        if (_openGainFloor != _floor || _openGainCeiling != _ceiling || _openGainRadius != _radius)
        {
            // The gains of an empty column follow from the ground, the top and the bird's size alone.
            FillGain(_openGain, heights, low, middle);
            (_openGainFloor, _openGainCeiling, _openGainRadius) = (_floor, _ceiling, _radius);
        }

        var columnGainOf = -1;
        for (var d = 0; d < _corridorLength; d++)
        {
            // Next to each other, decisions mostly see the same enemies in the column, or none.
            var column = CollectColumn(Math.Min(steps, (d + 1) * _stepsPerDecision));
            if (column != 0 && column != columnGainOf)
            {
                FillGain(_columnGain, heights, low, middle);
                columnGainOf = column;
            }

            var gains = column == 0 ? _openGain : _columnGain;
            var row = d * RowStride + CorridorRiseSteps;
            if (d == 0)
            {
                for (var j = 0; j < heights; j++)
                {
                    var h = low + j * CorridorStep;
                    var reachable = h - y <= CorridorRiseSteps * CorridorStep && y - h <= CorridorFallSteps * CorridorStep;
                    _score[row + j] = gains[j] - MovePenalty * MathF.Abs(h - y) - (reachable ? 0f : BlockedPenalty);
                }
            }
            else
            {
                StepCorridor(row - RowStride, row, heights, gains);
            }

            // Past the top height the row is padding again, as far as the next row's vectors read.
            var overhang = (heights + Lanes - 1) / Lanes * Lanes + CorridorFallSteps - heights;
            Array.Fill(_score, float.NegativeInfinity, row + heights, overhang);
        }

        var last = (_corridorLength - 1) * RowStride + CorridorRiseSteps;
        var end = 0;
        for (var j = 1; j < heights; j++)
        {
            if (_score[last + j] > _score[last + end])
            {
                end = j;
            }
        }

        for (var d = _corridorLength - 1; d >= 0; d--)
        {
            _corridor[d] = low + end * CorridorStep;
            if (d > 0)
            {
                end = CameFrom((d - 1) * RowStride + CorridorRiseSteps, end, heights);
            }
        }
    }

    /// <summary>The height of the row before that the best way into height <paramref name="j"/> came from; of equal ways the lowest.</summary>
    private int CameFrom(int previous, int j, int heights)
    {
        var best = float.MinValue;
        var from = j;
        var lowest = Math.Max(0, j - CorridorRiseSteps);
        var highest = Math.Min(heights - 1, j + CorridorFallSteps);
        for (var k = lowest; k <= highest; k++)
        {
            var score = _score[previous + k] - MovePenalty * CorridorStep * Math.Abs(j - k);
            if (score > best)
            {
                best = score;
                from = k;
            }
        }

        return from;
    }

    /// <summary>
    /// One decision's row: every height's score by its best way in from the row before, from up to
    /// <see cref="CorridorRiseSteps"/> heights below to <see cref="CorridorFallSteps"/> above, paying for the
    /// travel, plus the height's gain. Only the scores are kept: the way back is found again for
    /// the one run of heights followed (<see cref="CameFrom"/>).
    /// </summary>
    private void StepCorridor(int previous, int row, int heights, float[] gains)
    {
        // The four ways in (from a height below, the same, one above, two above) written out: this
        // is the bot's innermost loop, and a loop over the ways costs it a fifth more.
        var score = _score;
        var costs = WayCosts;
        var (fromBelow, fromLevel, fromAbove, fromTwoAbove) = (costs[0], costs[1], costs[2], costs[3]);
        for (var j = 0; j < heights; j += Lanes)
        {
            var from = previous + j - CorridorRiseSteps;
            var best = Vector.Max(new Vector<float>(float.MinValue), new Vector<float>(score, from) - fromBelow);
            best = Vector.Max(best, new Vector<float>(score, from + 1) - fromLevel);
            best = Vector.Max(best, new Vector<float>(score, from + 2) - fromAbove);
            best = Vector.Max(best, new Vector<float>(score, from + 3) - fromTwoAbove);
            (best + new Vector<float>(gains, j)).CopyTo(score, row + j);
        }
    }

    /// <summary>What each height gains at a decision with the enemies now in the column.</summary>
    private void FillGain(float[] gains, int heights, float low, float middle)
    {
        for (var j = 0; j < heights; j++)
        {
            var h = low + j * CorridorStep;
            var clear = Clearance(h);
            gains[j] = (clear <= CorridorClearance ? -BlockedPenalty : MathF.Min(clear, ClearanceCap) / ClearanceCap)
                - CentrePenalty * MathF.Abs(h - middle);
        }
    }

    /// <summary>The enemies in the bird's column at a step, with how far each one reaches; returns them as a set of bits.</summary>
    private int CollectColumn(int step)
    {
        _columnCount = 0;
        var column = 0;
        for (var i = 0; i < _threats; i++)
        {
            var reach = _radius + _threatRadius[i];
            if (MathF.Abs(_threatX[i][step] - _x) <= reach + CorridorClearance)
            {
                _columnY[_columnCount] = _threatY[i];
                _columnReach[_columnCount] = reach;
                _columnCount++;
                column |= 1 << i;
            }
        }

        return column;
    }

    /// <summary>How far the bird's sensor would stay from the ground, the top and every enemy in its column.</summary>
    private float Clearance(float height)
    {
        var clear = MathF.Min(height - _radius - _floor, _ceiling - _radius - height);
        for (var i = 0; i < _columnCount; i++)
        {
            clear = MathF.Min(clear, MathF.Abs(_columnY[i] - height) - _columnReach[i]);
        }

        return clear;
    }

    private float Target(int decision) => _corridor[Math.Min(decision, _corridorLength - 1)];

    /// <summary>A first look, once a decision: most enemies never come near the bird's column.</summary>
    private bool ComesNear(FlightPath flight, float toWorld, float reach, int steps, double now, float frame)
    {
        for (var k = 1; k <= steps; k += _stepsPerDecision)
        {
            if (MathF.Abs(flight.XAt(StepTime(k, now, frame)) + toWorld - _x) <= reach)
            {
                return true;
            }
        }

        return MathF.Abs(flight.XAt(StepTime(steps, now, frame)) + toWorld - _x) <= reach;
    }

    /// <summary>Physics steps of a frame see the enemies where the previous frame's tweens left them.</summary>
    private double StepTime(int step, double now, float frame) => now - frame + ((step - 1) / _stepsPerFrame) * (double)frame;

    private static float GroundTop()
    {
        if (TriggererManager.Instance?.GroundBlock?.GetComponent<BoxCollider2D>() is { } ground)
        {
            return ground.WorldCenter.Y + ground.WorldSize.Y / 2f;
        }

        return -ScreenSpace.Top;
    }
}
