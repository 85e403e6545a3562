/*
 * Checks the player options at two levels: the manager that loads, overrides, saves and announces
 * them, and the panel that shows and switches them in the game. The manager tests share one
 * settings file in a temporary folder, and each new manager on that file stands for another run of
 * the game. The panel tests click real buttons in the game scene and then compare the manager, the
 * platform and the texts on the panel. Fullscreen differs from the other two options in that its
 * state is read from the platform.
 */
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Storage;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Options;
using FlumboozleBirds.TestSupport;

namespace FlumboozleBirds.Game.Tests.Options;

/// <summary>The options as kept in the local store and set from the command line.</summary>
public sealed class PlayerOptionsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();

    public void Dispose() => _folder.Dispose();

    private string StoreFile => _folder.File("settings.json");

    /// <summary>
    /// Builds a fresh manager on the shared file and loads it, so it knows only what was saved
    /// there plus the overrides. Pass a host when the test needs to look at its platform
    /// afterwards.
    /// </summary>
    private PlayerOptionsManager Manager(PlayerOptionOverrides? overrides = null, HeadlessHost? host = null)
    {
        host ??= new HeadlessHost();
        var manager = host.Scene.CreateObject("Managers").AddComponent(new PlayerOptionsManager { Store = new SettingsStore(StoreFile, _log), Platform = host.Platform });
        manager.Load(overrides ?? new PlayerOptionOverrides());
        return manager;
    }

    /// <summary>
    /// Writes the settings file before a manager exists. A null argument leaves its key out, which
    /// is how the rows below test a choice never made.
    /// </summary>
    private void Store(string? palette, int? reducedMotion)
    {
        var store = new SettingsStore(StoreFile, _log);
        if (palette is not null)
        {
            store.SetString(StoredSettingsKeys.Palette, palette);
        }

        if (reducedMotion is { } motion)
        {
            store.SetInt(StoredSettingsKeys.ReducedMotion, motion);
        }

        store.Save();
    }

    /// <summary>
    /// Rows give the stored palette and motion, then the two overrides, then the expected result. A
    /// null override falls back to the stored value, while false is a real choice: "colour-blind"
    /// and 1 with both overrides false gives false and false. Unknown stored values such as
    /// "something else" and 7 read as off.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, false, false)]
    [InlineData("colour-blind", 1, null, null, true, true)]
    [InlineData("standard", 0, null, null, false, false)]
    [InlineData("something else", 7, null, null, false, false)]
    [InlineData("colour-blind", 1, false, false, false, false)]
    [InlineData("standard", 0, true, true, true, true)]
    [InlineData(null, null, true, null, true, false)]
    [InlineData("colour-blind", null, null, true, true, true)]
    public void The_command_line_wins_over_the_stored_choice(string? storedPalette, int? storedMotion, bool? paletteOverride, bool? motionOverride, bool colourBlind, bool reduced)
    {
        // This must come before the manager is made, since Load reads the file then.
        Store(storedPalette, storedMotion);

        var options = Manager(new PlayerOptionOverrides { ColourBlindPalette = paletteOverride, ReducedMotion = motionOverride });

        Assert.Equal((colourBlind, reduced), (options.ColourBlindPalette, options.ReducedMotion));
    }

    [Fact]
    public void A_switch_is_saved_at_once_and_read_by_the_next_run()
    {
        var options = Manager();

        options.SetColourBlindPalette(true);
        options.SetReducedMotion(true);

        // Nothing here calls Save, so the second manager sees the switches only if the setters
        // wrote the file themselves.
        var next = Manager();
        Assert.True(next.ColourBlindPalette);
        Assert.True(next.ReducedMotion);

        next.SetReducedMotion(false);
        Assert.False(Manager().ReducedMotion);
        // Saving one option again must not drop the other from the file.
        Assert.True(Manager().ColourBlindPalette);
    }

    [Fact]
    public void A_run_started_with_the_command_line_keeps_the_stored_choice_untouched()
    {
        Store("standard", 0);

        var options = Manager(new PlayerOptionOverrides { ColourBlindPalette = true, ReducedMotion = true });
        Assert.True(options.ColourBlindPalette);

        // Loaded without overrides, so a value written back by the first manager would show up
        // here as true.
        var next = Manager();
        Assert.False(next.ColourBlindPalette);
        Assert.False(next.ReducedMotion);
    }

    [Fact]
    public void A_store_that_cannot_be_written_keeps_the_switch_for_the_run_and_logs_it()
    {
        var logged = new MemoryLogSink();
        var host = new HeadlessHost(log: new Log());
        host.Log.AddSink(logged);
        // A folder with the settings file's name takes its place, so writing the file fails.
        Directory.CreateDirectory(StoreFile);
        // The error is expected in the host's log, where the sink was added, and not in the log
        // handed to the store.
        var options = host.Scene.CreateObject("Managers").AddComponent(new PlayerOptionsManager { Store = new SettingsStore(_folder.File("settings.json"), _log) });

        options.SetReducedMotion(true);

        Assert.True(options.ReducedMotion);
        Assert.Contains(logged.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not store the options", StringComparison.Ordinal));
    }

    [Fact]
    public void Fullscreen_is_the_platforms_and_changes_tell_who_listens()
    {
        var host = new HeadlessHost();
        var options = Manager(host: host);
        var told = 0;
        options.Changed += () => told++;

        options.SetFullscreen(true);
        // Setting the value it already has raises no event, so three calls tell the listener
        // twice.
        options.SetFullscreen(true);
        options.SetColourBlindPalette(true);

        Assert.True(host.Platform.IsFullscreen);
        Assert.True(options.Fullscreen);
        Assert.Equal(2, told);
    }
}

/// <summary>The options panel in the game: opened from the pre-game menu and the pause, its switches act at once.</summary>
public sealed class OptionsPanelTests
{
    private readonly GameFixture _fixture = new();

    /// <summary>
    /// The search includes inactive objects so the panel can also be found while it is closed.
    /// </summary>
    private OptionsPanel Panel => _fixture.Host.Scene.FindComponent<OptionsPanel>(includeInactive: true)!;

    private PlayerOptionsManager Options => _fixture.Host.Scene.FindComponent<PlayerOptionsManager>()!;

    private UiButton PreGameOptions => _fixture.Game.Menus.PreGame.SceneObject.FindChild("OptionsButton")!.GetComponent<UiButton>()!;

    private UiButton PauseOptions => _fixture.Game.Pause.Message!.FindChild("Btn_Options")!.GetComponent<UiButton>()!;

    [Fact]
    public void The_pre_game_menus_options_button_opens_the_panel_whose_switches_act_and_show_their_state()
    {
        _fixture.Game.Menus.Manager.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        _fixture.Host.RunFrame();

        _fixture.Host.Click(PreGameOptions);
        Assert.True(Panel.IsOpen);
        Assert.Equal(OptionsPanel.Off, Panel.PaletteState!.Text);

        _fixture.Host.Click(Panel.PaletteSwitch!);
        _fixture.Host.Click(Panel.MotionSwitch!);
        _fixture.Host.Click(Panel.FullscreenSwitch!);

        Assert.True(Options.ColourBlindPalette);
        Assert.True(Options.ReducedMotion);
        Assert.True(_fixture.Host.Platform.IsFullscreen);
        Assert.Equal([OptionsPanel.On, OptionsPanel.On, OptionsPanel.On], new[] { Panel.PaletteState!.Text, Panel.MotionState!.Text, Panel.FullscreenState!.Text });

        // The same button switches both ways, so a second click takes the palette from on back to
        // off.
        _fixture.Host.Click(Panel.PaletteSwitch!);
        Assert.False(Options.ColourBlindPalette);
        Assert.Equal(OptionsPanel.Off, Panel.PaletteState!.Text);

        _fixture.Host.Input.Press(Engine.Input.Key.Escape);
        _fixture.Host.RunFrame();
        Assert.False(Panel.IsOpen, "Escape closes the panel");
        // Escape must close only the panel and leave the menu beneath it as the current one.
        Assert.Equal(MenuTypes.Menu_PreGame, _fixture.Game.Menus.Manager.CurrentMenu!.MenuType);
    }

    [Fact]
    public void The_fullscreen_switch_follows_a_change_made_by_the_window_keys()
    {
        _fixture.Game.Menus.Manager.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        _fixture.Host.RunFrame();
        _fixture.Host.Click(PreGameOptions);

        // The platform is changed behind the panel's back, without the options manager. The frame
        // after it gives the panel its chance to pick up the new state.
        _fixture.Host.Platform.IsFullscreen = true;
        _fixture.Host.RunFrame();

        Assert.Equal(OptionsPanel.On, Panel.FullscreenState!.Text);
    }

    [Fact]
    public void The_pause_opens_the_panel_over_it_and_the_panel_closes_when_the_game_runs_again()
    {
        _fixture.Game.Modes.StartGameModeDelay = 1e6f;
        _fixture.InitGame();
        _fixture.Host.Tap();
        _fixture.Game.Pause.PauseGame();
        _fixture.Host.RunFrame();

        _fixture.Host.Click(PauseOptions);
        Assert.True(Panel.IsOpen);
        _fixture.Host.Click(Panel.CloseButton!);
        Assert.False(Panel.IsOpen);
        // The pause must outlast the panel, because the panel is opened again from the pause
        // message below.
        Assert.True(_fixture.Game.Events.OnGamePause, "closing the panel leaves the game paused");

        _fixture.Host.Click(PauseOptions);
        _fixture.Game.Pause.UnPauseGame();
        // Resuming goes through a countdown, so the run is awaited for up to 4 seconds. The panel
        // was left open on purpose and has to close by itself.
        Assert.True(_fixture.Host.RunUntil(() => _fixture.Game.Events.OnGameRun, 4f));
        Assert.False(Panel.IsOpen);
    }
}
