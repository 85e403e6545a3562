using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Game.Support;

/// <summary>
/// The guard of a component that cannot do its work without a manager, a part or a link: a missing
/// one is written to the log, always in the same words, and the caller stops.
/// </summary>
public static class Required
{
    /// <summary>Returns <paramref name="needed"/>; when it is null, logs that <paramref name="owner"/> misses it.</summary>
    /// <param name="what">What is missing, where the type's name does not say it (the score, the backend client).</param>
    public static T? Require<T>(this Component owner, T? needed, string? what = null)
        where T : class
    {
        if (needed is null)
        {
            owner.Log.Error($"{owner.GetType().Name}: the {what ?? typeof(T).Name} is missing.");
        }

        return needed;
    }
}
