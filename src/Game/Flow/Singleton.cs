using System.Diagnostics.CodeAnalysis;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Game.Flow;

/// <summary>
/// Base of the managers placed once in the scene. <see cref="Instance"/> finds the component in
/// the loaded scene when first asked and caches it; it never creates one.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    public const string InstancePropertyName = "Instance";

    // Per thread, so scenes stepped side by side (tests) never see each other's managers.
    [ThreadStatic]
    private static T? _instance;

    [SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "Instance is the managers' given access point, read as AudioManager.Instance and the like.")]
    public static T? Instance
    {
        get
        {
            var loaded = Engine.Scenes.Scene.Loaded;
            if (_instance is null || _instance.IsDestroyed || _instance.Scene != loaded)
            {
                _instance = loaded?.FindComponent<T>();
            }

            return _instance;
        }
    }
}
