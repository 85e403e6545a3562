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
/// An input source that plays the game: it taps through the tutorial screen and, while the game
/// runs, plans the player bird's taps over the next second against the enemies' known flights,
/// the ground and the top of the screen. Plug it into a host's input driver.
/// </summary>
/// <remarks>
/// Every few frames it searches, depth first, for a tap schedule that keeps the bird's sensor clear
/// of everything for the whole horizon, trying first the choice that keeps the bird near the middle
/// of the screen; the first choice of the schedule found is played. When no schedule keeps a safety
/// margin it searches again without one, and when none survives at all it plays the one that
/// survives longest. Like a person it now and then looks away for a moment (a lapse), so its games
/// end; its lapses are drawn from its own generator, seeded from the scene's, so it never shifts
/// the game's own random draws. It allocates nothing while it plays.
/// </remarks>
public sealed class AutoplayBot : IInputSource
{
    public const float DecisionSeconds = 0.05f;
    public const float HorizonSeconds = 1.25f;
    public const float TutorialWaitSeconds = 0.75f;
    public const float SafetyMargin = 14f;

    /// <summary>
    /// Chance, at each decision, that the bot looks away for <see cref="LapseSeconds"/>: about once
    /// every two seconds, which gives games of a minute or two and scores of a few dozen.
    /// </summary>
    public const float DefaultLapseChance = 0.03f;
    public const float LapseSeconds = 0.6f;

    private const int MaxThreats = 24;
    private const int MaxSteps = 256;
    private const int MaxExpansions = 2500;

    private readonly Scene _scene;
    private readonly SeededRandom _random;
    private readonly float _lapseChance;
    private readonly float[][] _threatX = new float[MaxThreats][];
    private readonly float[] _threatY = new float[MaxThreats];
    private readonly float[] _threatRadius = new float[MaxThreats];

    private int _threats;
    private int _framesToDecision;
    private double _tutorialSince = -1d;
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
    private float _target;
    private int _expansions;
    private int _bestSteps;
    private bool _bestFirstTap;

    /// <param name="lapseChance">0 for a bot that never looks away.</param>
    public AutoplayBot(Scene scene, float lapseChance = DefaultLapseChance)
    {
        _scene = scene;
        _lapseChance = lapseChance;
        _random = new SeededRandom(unchecked(scene.Random.Seed * 31 + 7));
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

        if (events.OnTutorial && !events.OnGameRun)
        {
            var now = _scene.Clock.Time;
            if (_tutorialSince < 0d)
            {
                _tutorialSince = now;
            }
            else if (now - _tutorialSince >= TutorialWaitSeconds)
            {
                _tutorialSince = -1d;
                Tap(state);
            }

            return;
        }

        _tutorialSince = -1d;
        if (!events.OnGameRun)
        {
            _framesToDecision = 0;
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
        _target = (_floor + _ceiling) / 2f;
        CollectThreats(frame);

        var y = centre.Y;
        var vy = body.Velocity.Y;
        if (Plan(y, vy, SafetyMargin, out var tap) || Plan(y, vy, 0f, out tap))
        {
            return tap;
        }

        return _bestFirstTap;
    }

    private bool Plan(float y, float vy, float margin, out bool firstTap)
    {
        _margin = margin;
        _expansions = 0;
        _bestSteps = -1;
        _bestFirstTap = false;
        var preferTap = y + vy * DecisionSeconds < _target;
        for (var option = 0; option < 2; option++)
        {
            var tap = option == 0 ? preferTap : !preferTap;
            if (Search(0, 0, y, vy, tap, tap))
            {
                firstTap = tap;
                return true;
            }
        }

        firstTap = _bestFirstTap;
        return false;
    }

    /// <summary>Flies one decision with or without a tap, then tries both choices for the next one.</summary>
    private bool Search(int decision, int step, float y, float vy, bool tap, bool firstTap)
    {
        _expansions++;
        for (var s = 0; s < _stepsPerDecision; s++)
        {
            // One physics step, then the frame's tap replaces the velocity.
            vy += _gravity * _dt;
            y += vy * _dt;
            step++;
            if (tap && s == _stepsPerFrame - 1)
            {
                vy = _jump;
            }

            if (Hits(y, step))
            {
                if (step > _bestSteps)
                {
                    _bestSteps = step;
                    _bestFirstTap = firstTap;
                }

                return false;
            }
        }

        if (decision + 1 >= _decisions)
        {
            return true;
        }

        if (_expansions >= MaxExpansions)
        {
            if (step > _bestSteps)
            {
                _bestSteps = step;
                _bestFirstTap = firstTap;
            }

            return false;
        }

        var preferTap = y + vy * DecisionSeconds < _target;
        return Search(decision + 1, step, y, vy, preferTap, firstTap) || Search(decision + 1, step, y, vy, !preferTap, firstTap);
    }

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

    /// <summary>The enemies whose flights come near the bird's column within the horizon, with their x at every step.</summary>
    private void CollectThreats(float frame)
    {
        _threats = 0;
        if (EnemyModeManager.Instance is not { } pool)
        {
            return;
        }

        var steps = _decisions * _stepsPerDecision;
        var now = _scene.Clock.Time;
        var enemies = pool.Enemies;
        for (var e = 0; e < enemies.Count && _threats < MaxThreats; e++)
        {
            var enemy = enemies[e];
            if (!enemy.ActiveInHierarchy
                || enemy.GetComponent<EnemyAI>() is not { Flight.IsFlying: true } ai
                || enemy.GetComponent<CircleCollider2D>() is not { } collider)
            {
                continue;
            }

            var centre = collider.WorldCenter;
            var toWorld = centre.X - ai.Transform.LocalPosition.X;
            var reach = _radius + collider.WorldRadius + SafetyMargin;
            var xs = _threatX[_threats];
            var near = false;
            for (var k = 1; k <= steps; k++)
            {
                // Physics steps of a frame see the enemies where the previous frame's tweens left them.
                var time = now - frame + ((k - 1) / _stepsPerFrame) * (double)frame;
                var x = ai.Flight.XAt(time) + toWorld;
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
    }

    private float GroundTop()
    {
        if (TriggererManager.Instance?.GroundBlock?.GetComponent<BoxCollider2D>() is { } ground)
        {
            return ground.WorldCenter.Y + ground.WorldSize.Y / 2f;
        }

        return -ScreenSpace.Top;
    }
}
