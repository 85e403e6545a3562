using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Tests.Scenes;

/// <summary>A headless host whose log is kept in memory, stepped in sixteenths of a second (under the frame cap) so times add up exactly.</summary>
internal sealed class Rig
{
    public const float Step = 1f / 16f;

    public Rig(float step = Step, int seed = 1)
    {
        var log = new Log { MinimumLevel = LogLevel.Debug };
        log.AddSink(Sink);
        Host = new HeadlessHost(seed, step, log);
    }

    public MemoryLogSink Sink { get; } = new();

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public List<string> Journal { get; } = [];

    public IReadOnlyList<string> Errors => Sink.AtLeast(LogLevel.Error).Select(e => e.Message).ToList();

    public void RunFrame() => Host.RunFrame();

    public void RunFrames(int count) => Host.RunFrames(count);

    /// <summary>A new object carrying a probe that writes its hooks to <see cref="Journal"/>.</summary>
    public Probe AddProbe(string name, SceneObject? parent = null) =>
        Scene.CreateObject(name, parent).AddComponent(new Probe(Journal));

    /// <summary>Returns the journal so far and starts a new one.</summary>
    public string[] Take()
    {
        var entries = Journal.ToArray();
        Journal.Clear();
        return entries;
    }
}

/// <summary>Writes "object.hook" for every lifecycle hook; each hook can also run an action.</summary>
internal class Probe(List<string> journal) : Component
{
    public Action? WhenCreate { get; set; }

    public Action? WhenEnable { get; set; }

    public Action? WhenStart { get; set; }

    public Action? WhenUpdate { get; set; }

    public Action? WhenLateUpdate { get; set; }

    public Action? WhenDisable { get; set; }

    public Action? WhenDestroy { get; set; }

    protected override void OnCreate() => Note("create", WhenCreate);

    protected override void OnEnable() => Note("enable", WhenEnable);

    protected override void OnStart() => Note("start", WhenStart);

    protected override void OnUpdate() => Note("update", WhenUpdate);

    protected override void OnLateUpdate() => Note("late", WhenLateUpdate);

    protected override void OnDisable() => Note("disable", WhenDisable);

    protected override void OnDestroy() => Note("destroy", WhenDestroy);

    private void Note(string hook, Action? action)
    {
        journal.Add($"{SceneObject.Name}.{hook}");
        action?.Invoke();
    }
}

/// <summary>A second probe class, so searches by class have something to tell apart.</summary>
internal sealed class OtherProbe(List<string> journal) : Probe(journal);
