using System.Numerics;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Game.Replays;

/// <summary>What the watcher asked for in one step.</summary>
public enum WatchRequest
{
    None,
    PauseOrGoOn,
    Speed1,
    Speed2,
    Speed4,
    Back,
}

/// <summary>
/// The controls over a run watched in the game: the "REPLAY" mark, and a bar of pause, ×1, ×2, ×4 and back. The
/// watched game hears none of the watcher's input, so the bar reads it itself: a click on one of its buttons, Escape
/// for back, and a tap from the keyboard (Space) to pause and go on.
/// </summary>
public sealed class WatchBar
{
    public const string PauseLabel = "PAUSE";
    public const string GoOnLabel = "GO ON";

    private const float BarY = -860f;
    private static readonly Vector2 WideSize = new(250f, 110f);
    private static readonly Vector2 NarrowSize = new(140f, 110f);

    private readonly ReplayMark _mark;
    private readonly (UiButton Button, WatchRequest Request)[] _buttons;

    private WatchBar(ReplayMark mark, UiButton back, UiButton pause, UiButton speed1, UiButton speed2, UiButton speed4)
    {
        _mark = mark;
        Back = back;
        Pause = pause;
        Speeds = [speed1, speed2, speed4];
        _buttons = [(back, WatchRequest.Back), (pause, WatchRequest.PauseOrGoOn), (speed1, WatchRequest.Speed1), (speed2, WatchRequest.Speed2), (speed4, WatchRequest.Speed4)];
    }

    public UiButton Back { get; }

    public UiButton Pause { get; }

    /// <summary>×1, ×2 and ×4.</summary>
    public IReadOnlyList<UiButton> Speeds { get; }

    /// <summary>Lays the mark and the bar over everything the watched game shows.</summary>
    public static WatchBar Add(GameScene game)
    {
        var scene = game.Scene;
        var top = scene.FindObject("Canvas_InGame_Parent");
        var mark = ReplayMark.Add(game);
        UiButton Button(string name, float x, Vector2 size, string label) =>
            UiFactory.Button(scene, name, top, new Vector2(x, BarY), size, label, 56f, Palette.Paper.WithAlpha(0.9f), Palette.Ink, hoverMotion: false);

        return new WatchBar(mark,
            Button("Btn_WatchBack", -385f, WideSize, "BACK"),
            Button("Btn_WatchPause", -115f, WideSize, PauseLabel),
            Button("Btn_WatchSpeed1", 100f, NarrowSize, "x1"),
            Button("Btn_WatchSpeed2", 250f, NarrowSize, "x2"),
            Button("Btn_WatchSpeed4", 400f, NarrowSize, "x4"));
    }

    /// <summary>The watcher's request in this step's input, read before the watched game could see it.</summary>
    public WatchRequest Read(InputState input)
    {
        if (input.WasPressed(Key.Escape))
        {
            return WatchRequest.Back;
        }

        if (input.PointerPressed)
        {
            foreach (var (button, request) in _buttons)
            {
                if (button.TargetGraphic is { } graphic && graphic.Rect.Contains(input.PointerPosition))
                {
                    return request;
                }
            }

            return WatchRequest.None;
        }

        return input.Tap ? WatchRequest.PauseOrGoOn : WatchRequest.None;
    }

    /// <summary>Shows the state beside the mark, the pause button's label and the chosen speed.</summary>
    public void Show(string state, bool paused, int speed)
    {
        _mark.Show(state);
        if (Pause.SceneObject.GetComponentInChildren<UiText>() is { } label)
        {
            label.Text = paused ? GoOnLabel : PauseLabel;
        }

        for (var i = 0; i < Speeds.Count; i++)
        {
            Speeds[i].TargetGraphic?.Color = (1 << i) == speed ? Palette.Accent : Palette.Paper.WithAlpha(0.9f);
        }
    }
}
