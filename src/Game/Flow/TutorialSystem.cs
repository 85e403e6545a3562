/*
 * Publishes the most recently created component of this type through a static reference and
 * carries tutorial state as plain data.
 */
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Game.Flow;

/// <summary>Holds the tutorial objects and the request counter.</summary>
public sealed class TutorialSystem : Component
{
    [ThreadStatic]
    private static TutorialSystem? _instance;

    /// <summary>
    /// Null until OnCreate has run on this thread; unlike Singleton, reading it searches no scene.
    /// </summary>
    public static TutorialSystem? I => _instance;

    public SceneObject? TutorialMenu { get; set; }

    public List<SceneObject> Message { get; } = [];

    public int TutorialRequest_Counter { get; set; }

    public bool TutorialMode { get; set; }

    protected override void OnCreate() => _instance = this;
}
