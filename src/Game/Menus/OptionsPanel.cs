using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Options;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Menus;

/// <summary>
/// The small options panel laid over the pre-game menu or the pause: one switch each for the
/// colour-blind palette, reduced motion and fullscreen, applied and saved as they are pressed.
/// It closes by its close button (or Escape) and when the game runs again.
/// </summary>
public sealed class OptionsPanel : Component
{
    public const string On = "ON";
    public const string Off = "OFF";

    public PlayerOptionsManager? Options { get; set; }

    /// <summary>The colour of a switch that is on, and of one that is off.</summary>
    public Color OnColour { get; set; } = Color.White;

    public Color OffColour { get; set; } = Color.White;

    public UiButton? PaletteSwitch { get; set; }

    public UiButton? MotionSwitch { get; set; }

    public UiButton? FullscreenSwitch { get; set; }

    public UiButton? CloseButton { get; set; }

    /// <summary>The "ON" or "OFF" of each switch.</summary>
    public UiText? PaletteState { get; set; }

    public UiText? MotionState { get; set; }

    public UiText? FullscreenState { get; set; }

    public bool IsOpen => SceneObject.ActiveSelf;

    public void Open()
    {
        SceneObject.SetActive(true);
        Refresh();
    }

    public void Close() => SceneObject.SetActive(false);

    protected override void OnCreate()
    {
        if (PaletteSwitch is not null)
        {
            PaletteSwitch.Clicked += () => Options?.SetColourBlindPalette(!Options.ColourBlindPalette);
        }

        if (MotionSwitch is not null)
        {
            MotionSwitch.Clicked += () => Options?.SetReducedMotion(!Options.ReducedMotion);
        }

        if (FullscreenSwitch is not null)
        {
            FullscreenSwitch.Clicked += () => Options?.SetFullscreen(!Options.Fullscreen);
        }

        if (CloseButton is not null)
        {
            CloseButton.Clicked += Close;
        }
    }

    protected override void OnEnable()
    {
        if (Options is not null)
        {
            Options.Changed += Refresh;
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        if (Options is not null)
        {
            Options.Changed -= Refresh;
        }
    }

    /// <summary>F11 and Alt+Enter switch fullscreen behind the panel's back; the switch follows.</summary>
    protected override void OnUpdate()
    {
        if (Options is not null && FullscreenState is { } state && (state.Text == On) != Options.Fullscreen)
        {
            Refresh();
        }
    }

    protected override void OnStart()
    {
        if (this.Require(EventStateManager.Instance) is { } events)
        {
            events.AddListener(GameEvents.OnGameRun, Close);
        }
    }

    private void Refresh()
    {
        if (Options is null)
        {
            return;
        }

        Show(PaletteSwitch, PaletteState, Options.ColourBlindPalette);
        Show(MotionSwitch, MotionState, Options.ReducedMotion);
        Show(FullscreenSwitch, FullscreenState, Options.Fullscreen);
    }

    private void Show(UiButton? button, UiText? state, bool on)
    {
        if (state is not null)
        {
            state.Text = on ? On : Off;
        }

        if (button?.TargetGraphic is { } graphic)
        {
            graphic.Color = on ? OnColour : OffColour;
        }
    }
}
