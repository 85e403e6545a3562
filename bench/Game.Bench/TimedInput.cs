using System.Diagnostics;
using FlumboozleBirds.Engine.Input;

namespace FlumboozleBirds.Game.Bench;

/// <summary>An input source that keeps how long another one takes to fill the frame's input: a bot's thinking.</summary>
internal sealed class TimedInput(IInputSource inner) : IInputSource
{
    private long _ticks;

    public TimeSpan Spent => Stopwatch.GetElapsedTime(0, _ticks);

    public void Reset() => _ticks = 0;

    public void Poll(InputState state)
    {
        var start = Stopwatch.GetTimestamp();
        inner.Poll(state);
        _ticks += Stopwatch.GetTimestamp() - start;
    }
}
