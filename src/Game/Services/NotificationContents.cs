using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Services;

/// <summary>The reminder texts and when they come: entry i of both lists is one reminder, its delay counted from the app's start.</summary>
public sealed class NotificationContents : Singleton<NotificationContents>
{
    public List<string> Messages { get; } = [];

    public List<int> DelaySeconds { get; } = [];
}
