using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Options;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>
/// Builds what serves the player's own needs: the options panel and the buttons that open it
/// (on the pre-game menu and the pause), the palette switch, the pointer that hides during play,
/// the gamepad's Start and the ring round the button the d-pad chose.
/// </summary>
internal static class OptionsBuilder
{
    public const float CardHeight = 1000f;

    /// <summary>Above every menu and the ads, so the ring is never hidden under what it marks.</summary>
    public const int FocusRingOrder = 100_000;

    private static readonly Vector2 SwitchSize = new(220f, 130f);

    public static OptionsPanel Build(Scene scene, IPlatformServices platform, PlayerOptionsManager options, GameScene game, Color doubleScore, Color pointLabel)
    {
        options.Platform = platform;
        var root = scene.CreateObject("PlayerNeeds");
        root.AddComponent(new PointerDuringPlay { Platform = platform });
        root.AddComponent(new StartButtonPause { Pause = game.Pause });

        var play = game.Play;
        var feedback = game.Feedback;
        var switcher = new PaletteSwitcher
        {
            Colors = play.Colors,
            Options = options,
            Standard = ColourSet.Of(play.Colors, doubleScore, pointLabel),
            Counter = play.Score.Text_Counter_Score,
            Enemies = scene.FindComponent<EnemyModeManager>()?.Enemies,
        };
        if (feedback.NewBest.Label is { } newBest)
        {
            switcher.RecordTexts.Add(newBest);
        }

        if (feedback.DoubleScore.Display?.GetComponentInChildren<UiText>(includeInactive: true) is { } times)
        {
            switcher.DoubleScoreTexts.Add(times);
        }

        switcher.PointLabels.AddRange(feedback.Points.Labels);
        root.AddComponent(switcher);

        // The pause button has Start on the pad; the d-pad must not land on it mid-flight and turn the next flap into a pause.
        if (game.Pause.PauseBtn?.GetComponent<UiButton>() is { } pauseButton)
        {
            pauseButton.Navigable = false;
        }

        // The pre-game menu's full-screen play area is there for taps; the d-pad has the play button.
        if (game.Menus.PreGame.BackgroundButton is { } playArea)
        {
            playArea.Navigable = false;
        }

        var panel = Panel(scene, options);
        {
            var preGame = game.Menus.PreGame.SceneObject;
            var open = UiFactory.Button(scene, "OptionsButton", preGame, new Vector2(360f, 730f), new Vector2(230f, 130f), "OPTIONS", 48f, Palette.Paper, Palette.Ink);
            open.Clicked += panel.Open;
        }

        if (game.Pause.Message is { } pauseOverlay)
        {
            var open = UiFactory.Button(scene, "Btn_Options", pauseOverlay, new Vector2(0f, -330f), new Vector2(520f, 140f), "OPTIONS", 64f, Palette.Paper, Palette.Ink);
            open.Clicked += panel.Open;
        }

        var ring = scene.CreateObject("FocusRing");
        ring.AddComponent(new UiFocusRing { Color = Palette.Ink, Thickness = 12f, Gap = 10f, SortingOrder = FocusRingOrder });
        return panel;
    }

    private static OptionsPanel Panel(Scene scene, PlayerOptionsManager options)
    {
        // Its own root after every canvas, so it lies over the menus and over the pause on the game canvas.
        var canvas = scene.CreateObject("Canvas_Options");
        var screen = MenuLayout.Screen(scene, "OptionsPanel", canvas, Palette.Shade);
        var card = MenuLayout.Card(scene, "Card", screen, Vector2.Zero, CardHeight);
        MenuLayout.Title(scene, card, 360f, "OPTIONS");
        var close = MenuLayout.CloseButton(scene, card, CardHeight);
        var (palette, paletteState) = Row(scene, card, 150f, "PaletteSwitch", "Colour-blind\ncolours");
        var (motion, motionState) = Row(scene, card, -80f, "MotionSwitch", "Reduced\nmotion");
        var (fullscreen, fullscreenState) = Row(scene, card, -310f, "FullscreenSwitch", "Fullscreen");
        screen.AddComponent(new UiForm { CancelButton = close });
        screen.SetActive(false);

        return screen.AddComponent(new OptionsPanel
        {
            Options = options,
            PaletteSwitch = palette,
            MotionSwitch = motion,
            FullscreenSwitch = fullscreen,
            CloseButton = close,
            OnColour = Palette.Accent,
            OffColour = Palette.Locked,
            PaletteState = paletteState,
            MotionState = motionState,
            FullscreenState = fullscreenState,
        });
    }

    /// <summary>A switch's name on the left, its ON/OFF button on the right.</summary>
    private static (UiButton Switch, UiText State) Row(Scene scene, SceneObject card, float y, string name, string label)
    {
        var text = UiFactory.Text(scene, name + "_Name", card, new Vector2(-140f, y), new Vector2(520f, 170f), label, MenuLayout.BodySize, Palette.Ink);
        text.HorizontalAlignment = HorizontalAlignment.Left;
        var button = UiFactory.Button(scene, name, card, new Vector2(280f, y), SwitchSize, string.Empty, 0f, Palette.Accent, Palette.Ink);
        var state = UiFactory.Text(scene, name + "_State", button.SceneObject, Vector2.Zero, SwitchSize, OptionsPanel.Off, MenuLayout.ButtonTextSize, Palette.Ink);
        return (button, state);
    }
}
