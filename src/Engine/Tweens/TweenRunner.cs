using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Time;

namespace FlumboozleBirds.Engine.Tweens;

// Placeholder being replaced by the tween engine.
public sealed class TweenRunner(GameClock clock, Log log)
{
    public GameClock Clock { get; } = clock;

    public Log Log { get; } = log;

    public void Tick()
    {
    }

    public void KillTarget(object target)
    {
    }
}
