using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Time;

namespace FlumboozleBirds.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. Hooks run in this order: <see cref="OnCreate"/> when the
/// component first lives in an active object, <see cref="OnEnable"/> each time it becomes active,
/// <see cref="OnStart"/> once before its first update, then <see cref="OnUpdate"/> and
/// <see cref="OnLateUpdate"/> every frame, <see cref="OnDisable"/> and finally <see cref="OnDestroy"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    public GameClock Clock => SceneObject.Scene.Clock;

    public Log Log => SceneObject.Scene.Log;

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    /// <summary>True between the enable hook and the disable hook.</summary>
    internal bool Live { get; set; }

    /// <summary>When the component was added to the scene: the frame's passes visit components in this order.</summary>
    internal int Order { get; set; }

    internal ComponentHooks Hooks { get; set; }

    /// <summary>Which of the scene's run lists hold the component; owned by <see cref="ComponentRunList"/>.</summary>
    internal byte RunListBits { get; set; }

    public bool IsDestroyed => SceneObject.IsDestroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;

            // Set before the component is added (an object initialiser): adding it applies the flag.
            if (SceneObject is not null)
            {
                SceneObject.Scene.RefreshLive(this);
            }
        }
    }

    public bool IsActiveAndEnabled => Live;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a timed sequence under a name, stopping one already running under it.</summary>
    public Sequence StartSequence(string name, IEnumerator<Wait> steps) => Scene.Sequences.Start(this, name, steps);

    /// <summary>Starts reusable steps from their first under a name, stopping a sequence already running under it.</summary>
    public Sequence StartSequence(string name, SequenceSteps steps) => Scene.Sequences.Start(this, name, steps);

    public void StopSequence(string name) => Scene.Sequences.Stop(this, name);

    public bool IsSequenceRunning(string name) => Scene.Sequences.IsRunning(this, name);

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
