using System.Numerics;
using FlumboozleBirds.Engine.Audio;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Events;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Randomness;
using FlumboozleBirds.Engine.Threading;
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Engine.Tweens;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Engine.Scenes;

/// <summary>
/// The loaded scene: its objects and components, and the services every component shares.
/// One <see cref="Frame"/> runs input, the main-thread queue, physics and triggers, updates,
/// sequences, tweens and late updates, then applies the destroys queued during the frame.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _components = [];
    private readonly ComponentRunList _starting = new(slot: 0);
    private readonly ComponentRunList _updating = new(slot: 1);
    private readonly ComponentRunList _lateUpdating = new(slot: 2);
    private readonly List<SceneObject> _pendingDestroy = [];
    private readonly Dictionary<string, Func<Scene, SceneObject>> _templates = [];
    private readonly DrawList _drawList = new();
    private readonly Action<Exception> _onQueuedError;
    private bool _componentsRemoved;
    private int _nextOrder;
    private SceneObject? _staging;
    private SceneObject? _stagingRoot;

    [ThreadStatic]
    private static Scene? _loaded;

    public Scene(SceneServices services)
    {
        _loaded = this;
        Log = services.Log;
        Random = services.Random;
        Input = services.Input;
        Audio = services.Audio;
        TextMeasurer = services.TextMeasurer;
        Clock = new GameClock();
        MainThread = new MainThreadCallbacks();
        Sequences = new SequenceRunner(Clock, Log);
        Tweens = new TweenRunner(Clock, Log);
        Physics = new PhysicsWorld(this);
        Ui = new UiEventSystem(this);
        Messages = new MessageBus(Sequences, Log);
        _onQueuedError = ex => Log.Error($"A queued callback failed: {ex}");
    }

    /// <summary>
    /// The scene this thread runs: the one created or stepped last. Scene-wide lookups that have
    /// no component to start from (singletons) go through it.
    /// </summary>
    public static Scene? Loaded => _loaded;

    /// <summary>Makes <paramref name="scene"/> the loaded one and answers the one before (a host building a second scene).</summary>
    internal static Scene? Load(Scene? scene)
    {
        var previous = _loaded;
        _loaded = scene;
        return previous;
    }

    public Log Log { get; }

    public SeededRandom Random { get; }

    public IInputSource Input { get; }

    public InputState InputState { get; } = new();

    public IAudioDevice Audio { get; }

    public ITextMeasurer TextMeasurer { get; }

    public GameClock Clock { get; }

    public MainThreadCallbacks MainThread { get; }

    public SequenceRunner Sequences { get; }

    public TweenRunner Tweens { get; }

    public PhysicsWorld Physics { get; }

    public UiEventSystem Ui { get; }

    public MessageBus Messages { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        parent ??= _staging;
        if (parent is null)
        {
            _roots.Add(obj);
        }
        else
        {
            obj.Transform.SetParent(parent.Transform, keepWorldValues: false);
        }

        return obj;
    }

    /// <summary>Queues the object and everything below it for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (!obj.IsDestroyed && !_pendingDestroy.Contains(obj))
        {
            _pendingDestroy.Add(obj);
        }
    }

    /// <summary>The first component of the class on an active object, or null.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var component = _components[i];
            if (component is T match && !component.IsDestroyed && (includeInactive || component.SceneObject.ActiveInHierarchy))
            {
                return match;
            }
        }

        return null;
    }

    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var component = _components[i];
            if (component is T match && !component.IsDestroyed && (includeInactive || component.SceneObject.ActiveInHierarchy))
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first active object with this name, searched depth first from the roots.</summary>
    public SceneObject? FindObject(string name)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            if (FindActive(_roots[i], name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Registers a named template; <see cref="Instantiate"/> builds a fresh copy from it.</summary>
    public void RegisterTemplate(string name, Func<Scene, SceneObject> build) => _templates[name] = build;

    public bool HasTemplate(string name) => _templates.ContainsKey(name);

    /// <summary>Builds a new object from the named template, or logs an error and returns null.</summary>
    public SceneObject? Instantiate(string templateName, SceneObject? parent = null)
    {
        if (!_templates.TryGetValue(templateName, out var build))
        {
            Log.Error($"No template named '{templateName}'.");
            return null;
        }

        // Built under an inactive holder, so no hook runs until the copy reaches its place.
        var outerStaging = _staging;
        _staging = outerStaging ?? CreateStaging();
        SceneObject obj;
        try
        {
            obj = build(this);
        }
        finally
        {
            _staging = outerStaging;
        }

        obj.Transform.SetParent(parent?.Transform ?? outerStaging?.Transform, keepWorldValues: false);
        return obj;
    }

    private SceneObject CreateStaging()
    {
        if (_stagingRoot is null || _stagingRoot.IsDestroyed)
        {
            _stagingRoot = CreateObject("(templates being built)");
            _stagingRoot.SetActive(false);
        }

        return _stagingRoot;
    }

    public void Frame(float realSeconds)
    {
        _loaded = this;
        Clock.BeginFrame(realSeconds);
        InputState.BeginFrame();
        Input.Poll(InputState);
        Ui.ProcessInput(InputState);
        MainThread.RunPending(_onQueuedError);
        Physics.Simulate(Clock.DeltaTime);
        RunStarts();
        RunUpdates();
        Sequences.Tick();
        Tweens.Tick();
        RunLateUpdates();
        ApplyDestroys();
        Audio.Update(Clock.RealDeltaTime);
    }

    /// <summary>Destroys every object at once, running their disable and destroy hooks: the scene is done with.</summary>
    public void Unload()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            Destroy(_roots[i]);
        }

        ApplyDestroys();
    }

    /// <summary>
    /// Where the world layer is drawn, in canvas units from where it is: a camera's move, such as a
    /// shake. The UI layer is not moved; nor are physics, hit tests or transforms.
    /// </summary>
    public Vector2 WorldOffset { get; set; }

    /// <summary>Draws the live renderables: the world by sorting order, then the UI in hierarchy order.</summary>
    public void Draw(IRenderer renderer)
    {
        _drawList.Collect(_roots);
        _drawList.Draw(renderer, Log, WorldOffset);
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void Register(Component component)
    {
        component.Order = _nextOrder++;
        component.Hooks = ComponentHookTable.Of(component.GetType());
        _components.Add(component);
        RefreshLive(component);
    }

    internal void RefreshLiveTree(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            RefreshLive(components[i]);
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            RefreshLiveTree(obj.Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>Runs the creation, enable or disable hook the component's new state calls for.</summary>
    internal void RefreshLive(Component component)
    {
        var objectActive = component.SceneObject.ActiveInHierarchy;
        if (objectActive && !component.Created)
        {
            component.Created = true;
            Call(component, static c => c.OnCreate());

            // The creation hook may have deactivated the object (a panel that starts hidden).
            objectActive = component.SceneObject.ActiveInHierarchy;
        }

        var shouldLive = objectActive && component.Enabled && component.Created;
        if (shouldLive && !component.Live)
        {
            component.Live = true;
            UpdateRunLists(component);
            Call(component, static c => c.OnEnable());
        }
        else if (!shouldLive && component.Live)
        {
            component.Live = false;
            UpdateRunLists(component);
            Call(component, static c => c.OnDisable());
        }

        if (!objectActive)
        {
            Sequences.StopAll(component);
        }
    }

    // Only live components are in the run lists, and only for the hooks their class has.
    private void UpdateRunLists(Component component)
    {
        var live = component.Live;
        var started = component.Started;
        _starting.Set(component, live && !started);
        _updating.Set(component, live && started && (component.Hooks & ComponentHooks.Update) != 0);
        _lateUpdating.Set(component, live && started && (component.Hooks & ComponentHooks.LateUpdate) != 0);
    }

    // Each pass leaves out components added during it; they take part from the next frame.
    private void RunStarts()
    {
        var limit = _nextOrder;
        while (_starting.Next(limit) is { } component)
        {
            component.Started = true;
            UpdateRunLists(component);
            Call(component, static c => c.OnStart());
        }
    }

    private void RunUpdates()
    {
        var limit = _nextOrder;
        while (_updating.Next(limit) is { } component)
        {
            try
            {
                component.OnUpdate();
            }
            catch (Exception ex)
            {
                Log.Error($"{component} failed: {ex}");
            }
        }
    }

    private void RunLateUpdates()
    {
        var limit = _nextOrder;
        while (_lateUpdating.Next(limit) is { } component)
        {
            try
            {
                component.OnLateUpdate();
            }
            catch (Exception ex)
            {
                Log.Error($"{component} failed: {ex}");
            }
        }
    }

    private void ApplyDestroys()
    {
        // Destroy hooks may queue more destroys; those are applied in the same pass.
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            DestroyTree(_pendingDestroy[i]);
        }

        _pendingDestroy.Clear();
        if (_componentsRemoved)
        {
            _components.RemoveAll(static c => c.IsDestroyed);
            _componentsRemoved = false;
        }
    }

    private void DestroyTree(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        while (obj.Transform.ChildCount > 0)
        {
            var child = obj.Transform.GetChild(obj.Transform.ChildCount - 1).SceneObject;
            DestroyTree(child);
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.Live)
            {
                component.Live = false;
                UpdateRunLists(component);
                Call(component, static c => c.OnDisable());
            }

            Sequences.StopAll(component);
            Tweens.KillTarget(component.Transform);
            if (component.Created)
            {
                Call(component, static c => c.OnDestroy());
            }
        }

        Tweens.KillTarget(obj.Transform);
        obj.IsDestroyed = true;
        if (obj.Parent is null)
        {
            _roots.Remove(obj);
        }
        else
        {
            obj.Transform.DetachForDestroy();
        }

        _componentsRemoved = true;
    }

    private void Call(Component component, Action<Component> hook)
    {
        try
        {
            hook(component);
        }
        catch (Exception ex)
        {
            Log.Error($"{component} failed: {ex}");
        }
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            if (FindActive(obj.Transform.GetChild(i).SceneObject, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
