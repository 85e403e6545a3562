using System.Numerics;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Game.Replays;

/// <summary>The "REPLAY" mark over a run being watched, with its speed or state beside it.</summary>
public sealed class ReplayMark
{
    private readonly UiText _text;

    private ReplayMark(UiText text) => _text = text;

    /// <summary>Lays the mark over everything the game shows, at the top left.</summary>
    public static ReplayMark Add(GameScene game)
    {
        var top = game.Scene.FindObject("Canvas_InGame_Parent");
        var text = UiFactory.Text(game.Scene, "Text_ReplayMark", top, new Vector2(-250f, 850f), new Vector2(540f, 120f), "REPLAY", 72f, Palette.Accent, onSky: true);
        return new ReplayMark(text);
    }

    /// <summary>Shows "REPLAY" followed by the state (such as "x2", "PAUSED" or the end score); an empty state shows the mark alone.</summary>
    public void Show(string state) => _text.Text = state.Length == 0 ? "REPLAY" : "REPLAY " + state;
}
