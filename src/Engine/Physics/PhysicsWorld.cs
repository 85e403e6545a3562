using System.Numerics;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Physics;

/// <summary>
/// The scene's 2D physics: rigid bodies integrated at a fixed step, and trigger events between
/// overlapping colliders.
/// </summary>
/// <remarks>
/// <para>
/// <see cref="Simulate"/> runs once a frame with the scaled game delta. It adds it to an
/// accumulator and runs as many fixed steps of <see cref="FixedDeltaTime"/> as fit, at most
/// <see cref="MaxStepsPerFrame"/> (time beyond the cap is dropped, so a long stall cannot start a
/// spiral). While the game is paused no step runs: nothing moves and no trigger event is sent.
/// </para>
/// <para>
/// Each step integrates the live bodies, then collects the overlapping pairs of live colliders of
/// which at least one is a trigger and compares them with the previous step's pairs. Exits (pairs
/// that vanished) are delivered first, then enters (new pairs), each to every live component of
/// both objects, each told about the other object's collider. A collider that became inactive,
/// disabled or destroyed has left every pair: its partners get the exit, and so do the components
/// of its own object that are still live (a disabled collider on an active object); the components
/// of an inactive or destroyed object are not called. A handler that throws is logged with its
/// component and the other handlers still run. Handlers may destroy, deactivate or create objects:
/// the events of a step are collected before the first handler runs.
/// </para>
/// <para>
/// Steady play allocates nothing: colliders and bodies are kept in registries (joined on enable,
/// left on disable), their boxes in reused arrays, pairs as structs in reused sets and lists.
/// </para>
/// </remarks>
public sealed class PhysicsWorld
{
    public const float DefaultFixedDeltaTime = 1f / 60f;

    public const int DefaultMaxStepsPerFrame = 5;

    /// <summary>Canvas units per second squared (the reference screen is 1920 units tall).</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -2000f);

    // A frame delta that lands a hair under a whole step (float rounding) still runs the step.
    private const double StepTolerance = 1e-6;

    private readonly WorldRegistry<Collider> _colliders = new();
    private readonly WorldRegistry<RigidBody2D> _bodies = new();

    // The bodies a step moves, in the bodies' order; most pieces of a bird rest while it is whole.
    private readonly List<RigidBody2D> _stepped = [];
    private readonly List<TriggerEvent> _events = [];
    private ShapeBounds[] _bounds = new ShapeBounds[64];
    private bool[] _takesPart = new bool[64];
    private bool[] _isTrigger = new bool[64];
    private int[] _triggers = new int[64];
    private readonly HashSet<ColliderPair> _currentSet = [];
    private readonly HashSet<ColliderPair> _previousSet = [];
    private List<ColliderPair> _currentPairs = [];
    private List<ColliderPair> _previousPairs = [];
    private float _fixedDeltaTime = DefaultFixedDeltaTime;
    private int _maxStepsPerFrame = DefaultMaxStepsPerFrame;
    private double _accumulator;
    private int _nextColliderId;

    public PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>World units per second squared; default <see cref="DefaultGravity"/>.</summary>
    public Vector2 Gravity { get; set; } = DefaultGravity;

    /// <summary>Seconds of game time per step; default 1/60.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number of seconds.");
    }

    /// <summary>Most steps one frame runs; default 5.</summary>
    public int MaxStepsPerFrame
    {
        get => _maxStepsPerFrame;
        set => _maxStepsPerFrame = value >= 1
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one step per frame.");
    }

    /// <summary>Fixed steps run since the world was made.</summary>
    public long StepCount { get; private set; }

    /// <summary>Steps the last <see cref="Simulate"/> call ran.</summary>
    public int StepsLastFrame { get; private set; }

    /// <summary>The colliders taking part now (active and enabled), in registration order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders.Members;

    /// <summary>The bodies simulated now (active and enabled).</summary>
    public IReadOnlyList<RigidBody2D> Bodies => _bodies.Members;

    /// <summary>Runs the fixed steps the frame's scaled <paramref name="deltaTime"/> holds.</summary>
    public void Simulate(float deltaTime)
    {
        StepsLastFrame = 0;
        if (!(deltaTime > 0f))
        {
            return;
        }

        _accumulator += deltaTime;
        var step = _fixedDeltaTime;
        while (_accumulator + StepTolerance >= step)
        {
            if (StepsLastFrame == _maxStepsPerFrame)
            {
                _accumulator %= step;
                break;
            }

            _accumulator -= step;
            Step(step);
        }

        if (_accumulator < 0d)
        {
            _accumulator = 0d;
        }
    }

    /// <summary>True when both colliders take part and their current world shapes overlap (touching counts).</summary>
    public static bool Overlaps(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (!a.TakesPart || !b.TakesPart)
        {
            return false;
        }

        return WorldShape.Overlap(a.WorldShape, b.WorldShape);
    }

    /// <summary>Adds the live colliders (triggers or not) whose current shape contains the point; returns how many.</summary>
    public int OverlapPoint(Vector2 point, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var found = 0;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (collider.TakesPart && collider.WorldShape.Contains(point))
            {
                results.Add(collider);
                found++;
            }
        }

        return found;
    }

    /// <summary>Adds the live colliders whose current shape overlaps the circle; returns how many.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider> results) =>
        OverlapShape(WorldShape.Circle(center, MathF.Max(radius, 0f)), results);

    /// <summary>Adds the live colliders whose current shape overlaps the axis-aligned box; returns how many.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, List<Collider> results) =>
        OverlapShape(WorldShape.Box(center, Vector2.Max(size, Vector2.Zero) * 0.5f), results);

    internal void Register(Collider collider)
    {
        if (collider.Id == 0)
        {
            collider.Id = ++_nextColliderId;
        }

        _colliders.Add(collider);
    }

    internal void Unregister(Collider collider) => _colliders.Remove(collider);

    internal void Register(RigidBody2D body)
    {
        _bodies.Add(body);
        MotionChanged(body);
    }

    internal void Unregister(RigidBody2D body)
    {
        _bodies.Remove(body);
        MotionChanged(body);
    }

    /// <summary>Puts the body in or takes it out of the stepped bodies, by whether it is in the world and moves.</summary>
    internal void MotionChanged(RigidBody2D body)
    {
        var stepped = ((IWorldMember)body).InWorld && body.Moves;
        if (stepped == body.Stepped)
        {
            return;
        }

        body.Stepped = stepped;
        var index = SteppedIndexOf(((IWorldMember)body).WorldOrder);
        if (stepped)
        {
            _stepped.Insert(~index, body);
        }
        else
        {
            _stepped.RemoveAt(index);
        }
    }

    // Binary search by the order the bodies joined the world; the complement of the insertion point when absent.
    private int SteppedIndexOf(long order)
    {
        var low = 0;
        var high = _stepped.Count - 1;
        while (low <= high)
        {
            var middle = low + ((high - low) >> 1);
            var found = ((IWorldMember)_stepped[middle]).WorldOrder;
            if (found == order)
            {
                return middle;
            }

            if (found < order)
            {
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }

        return ~low;
    }

    private int OverlapShape(in WorldShape shape, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var found = 0;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (collider.TakesPart && WorldShape.Overlap(shape, collider.WorldShape))
            {
                results.Add(collider);
                found++;
            }
        }

        return found;
    }

    private void Step(float dt)
    {
        StepsLastFrame++;
        StepCount++;

        // No handler runs while bodies move or pairs are found, so the registries stay put; a body
        // that nothing moves would come out of the step as it went in, so only the moving ones are walked.
        var gravity = Gravity;
        for (var i = 0; i < _stepped.Count; i++)
        {
            var body = _stepped[i];
            if (body.IsActiveAndEnabled && !body.IsDestroyed)
            {
                body.Integrate(dt, gravity);
            }
        }

        FindPairs();
        CollectEvents();
        DeliverEvents();
    }

    private void FindPairs()
    {
        (_previousPairs, _currentPairs) = (_currentPairs, _previousPairs);
        _currentPairs.Clear();

        // What the pair search reads of each collider, gathered once a step into arrays.
        var count = _colliders.Count;
        if (_bounds.Length < count)
        {
            var size = Math.Max(count, _bounds.Length * 2);
            _bounds = new ShapeBounds[size];
            _takesPart = new bool[size];
            _isTrigger = new bool[size];
            _triggers = new int[size];
        }

        var bounds = _bounds;
        var takesPart = _takesPart;
        var isTrigger = _isTrigger;
        var triggers = _triggers;
        var triggerCount = 0;
        for (var i = 0; i < count; i++)
        {
            var collider = _colliders[i];
            takesPart[i] = collider.TakesPart;
            isTrigger[i] = collider.IsTrigger;
            if (takesPart[i])
            {
                bounds[i] = collider.WorldBounds;
                if (isTrigger[i])
                {
                    triggers[triggerCount++] = i;
                }
            }
        }

        // Pairs in list order, the earlier first, each met once; only pairs with a trigger can
        // report anything. Most pairs are far apart, which their boxes show.
        var firstLaterTrigger = 0;
        for (var i = 0; i < count; i++)
        {
            if (!takesPart[i])
            {
                continue;
            }

            while (firstLaterTrigger < triggerCount && triggers[firstLaterTrigger] <= i)
            {
                firstLaterTrigger++;
            }

            var box = bounds[i];
            if (isTrigger[i])
            {
                for (var j = i + 1; j < count; j++)
                {
                    if (takesPart[j] && box.Overlaps(bounds[j]))
                    {
                        TryPair(i, j);
                    }
                }
            }
            else
            {
                for (var k = firstLaterTrigger; k < triggerCount; k++)
                {
                    var j = triggers[k];
                    if (box.Overlaps(bounds[j]))
                    {
                        TryPair(i, j);
                    }
                }
            }
        }
    }

    // The shapes were brought up to date as the boxes were gathered.
    private void TryPair(int i, int j)
    {
        var first = _colliders[i];
        var second = _colliders[j];
        if (!ReferenceEquals(first.SceneObject, second.SceneObject) && WorldShape.Overlap(first.WorldShape, second.WorldShape))
        {
            _currentPairs.Add(new ColliderPair(first, second));
        }
    }

    private void CollectEvents()
    {
        _events.Clear();

        // Mostly the same pairs touch as in the step before, in the same order: nothing to tell.
        if (SamePairsAsBefore())
        {
            return;
        }

        Fill(_previousSet, _previousPairs);
        Fill(_currentSet, _currentPairs);
        for (var i = 0; i < _previousPairs.Count; i++)
        {
            var pair = _previousPairs[i];
            if (!_currentSet.Contains(pair))
            {
                _events.Add(new TriggerEvent(pair, Enter: false));
            }
        }

        for (var i = 0; i < _currentPairs.Count; i++)
        {
            var pair = _currentPairs[i];
            if (!_previousSet.Contains(pair))
            {
                _events.Add(new TriggerEvent(pair, Enter: true));
            }
        }
    }

    private static void Fill(HashSet<ColliderPair> set, List<ColliderPair> pairs)
    {
        set.Clear();
        for (var i = 0; i < pairs.Count; i++)
        {
            set.Add(pairs[i]);
        }
    }

    private bool SamePairsAsBefore()
    {
        if (_previousPairs.Count != _currentPairs.Count)
        {
            return false;
        }

        for (var i = 0; i < _currentPairs.Count; i++)
        {
            if (!_currentPairs[i].Equals(_previousPairs[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void DeliverEvents()
    {
        // Handlers cannot start a step, so this list is not refilled while it is read.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Notify(e.Pair.First.SceneObject, e.Pair.Second, e.Enter);
            Notify(e.Pair.Second.SceneObject, e.Pair.First, e.Enter);
        }

        _events.Clear();
    }

    private void Notify(SceneObject target, Collider other, bool enter)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        // Components are only ever appended; one added by a handler hears from the next event on.
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Live || component.IsDestroyed)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    component.OnTriggerEnter(other);
                }
                else
                {
                    component.OnTriggerExit(other);
                }
            }
            catch (Exception ex)
            {
                Scene.Log.Error($"{component} failed in {(enter ? nameof(Component.OnTriggerEnter) : nameof(Component.OnTriggerExit))} with {other}: {ex}");
            }
        }
    }

    /// <summary>Two colliders, the one registered first in <see cref="First"/>.</summary>
    private readonly struct ColliderPair : IEquatable<ColliderPair>
    {
        public ColliderPair(Collider a, Collider b)
        {
            if (a.Id <= b.Id)
            {
                First = a;
                Second = b;
            }
            else
            {
                First = b;
                Second = a;
            }
        }

        public Collider First { get; }

        public Collider Second { get; }

        public bool Equals(ColliderPair other) => ReferenceEquals(First, other.First) && ReferenceEquals(Second, other.Second);

        public override bool Equals(object? obj) => obj is ColliderPair other && Equals(other);

        public override int GetHashCode() => (First.Id * 397) ^ Second.Id;
    }

    private readonly record struct TriggerEvent(ColliderPair Pair, bool Enter);
}
