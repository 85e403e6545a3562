using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Randomness;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Bench;

/// <summary>
/// Input that plays the game from a fixed script instead of a bot's thinking, so the benchmark can
/// measure the simulation alone: it taps the tutorial away after a moment, then taps at frame gaps
/// drawn once from the seed around the bird's level flight (a tap's whole arc), so the bird flies
/// level for a while, drifts by the script's unevenness, and meets an enemy, the ground or the top.
/// It never looks at the field.
/// </summary>
internal sealed class ScriptedTaps : IInputSource
{
    public const int TutorialFrames = 45;

    // Frames between taps, and how far each gap strays either way from the level flight's.
    private const int LevelGapFrames = 56;
    private const int GapSpreadFrames = 6;
    private const int ScriptLength = 512;

    private readonly int[] _gaps = new int[ScriptLength];
    private int _next;
    private int _framesToTap;
    private int _tutorialFrames;

    public ScriptedTaps(Scene scene)
    {
        var random = new SeededRandom(unchecked(scene.Random.Seed * 41 + 3));
        for (var i = 0; i < ScriptLength; i++)
        {
            _gaps[i] = random.Range(LevelGapFrames - GapSpreadFrames, LevelGapFrames + GapSpreadFrames + 1);
        }
    }

    /// <summary>Taps played so far, tutorial taps included.</summary>
    public int Taps { get; private set; }

    public void Poll(InputState state)
    {
        if (EventStateManager.Instance is not { } events)
        {
            return;
        }

        if (events.OnTutorial && !events.OnGameRun)
        {
            if (++_tutorialFrames >= TutorialFrames)
            {
                _tutorialFrames = 0;
                _framesToTap = _gaps[_next];
                Tap(state);
            }

            return;
        }

        _tutorialFrames = 0;
        if (!events.OnGameRun || --_framesToTap > 0)
        {
            return;
        }

        // The script runs on across games, so each game flies another stretch of it.
        _next = (_next + 1) % ScriptLength;
        _framesToTap = _gaps[_next];
        Tap(state);
    }

    private void Tap(InputState state)
    {
        state.Tap = true;
        Taps++;
    }
}
