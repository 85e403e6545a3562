using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Bot;

/// <summary>
/// A bot's play while no game runs: it taps the tutorial screen away once it has looked at it for a
/// while, and clicks through the menus between games with a <see cref="MenuPresser"/>.
/// </summary>
public sealed class BetweenGames
{
    private readonly MenuPresser _menus = new();
    private double _tutorialSince = -1d;

    /// <summary>
    /// Plays this frame when no game runs and says so; false while a game runs, for the bot to fly
    /// the bird. <paramref name="tapTutorial"/> is true on the frame the tutorial has been shown for
    /// <paramref name="tutorialWait"/> seconds: the bot's own tap starts the game.
    /// </summary>
    public bool Poll(EventStateManager events, InputState state, double now, double tutorialWait, out bool tapTutorial)
    {
        tapTutorial = false;
        if (events.OnTutorial && !events.OnGameRun)
        {
            if (_tutorialSince < 0d)
            {
                _tutorialSince = now;
            }
            else if (now - _tutorialSince >= tutorialWait)
            {
                _tutorialSince = -1d;
                tapTutorial = true;
            }

            return true;
        }

        _tutorialSince = -1d;
        if (events.OnGameRun)
        {
            return false;
        }

        if (!events.OnGamePause)
        {
            _menus.Poll(state, now);
        }

        return true;
    }
}
