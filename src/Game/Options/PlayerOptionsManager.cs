using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Storage;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Options;

/// <summary>
/// The player's switches for how the game looks and moves: the colour-blind palette, reduced
/// motion and fullscreen. The first two live in the local store, fullscreen with the window's
/// placement. The command line may set them for one run without touching what is stored; a
/// switch changed in the options panel is applied and saved at once.
/// </summary>
public sealed class PlayerOptionsManager : Singleton<PlayerOptionsManager>
{
    public const string ColourBlindPaletteName = "colour-blind";
    public const string StandardPaletteName = "standard";

    /// <summary>Where the switches are kept; nothing is kept without one.</summary>
    public SettingsStore? Store { get; init; }

    /// <summary>The window that goes fullscreen; without one the switch does nothing.</summary>
    public IPlatformServices? Platform { get; set; }

    public bool ColourBlindPalette { get; private set; }

    public bool ReducedMotion { get; private set; }

    public bool Fullscreen => Platform?.IsFullscreen ?? false;

    /// <summary>Raised after any switch changed, so what shows it can follow.</summary>
    public event Action? Changed;

    /// <summary>True when the current game asks for still pictures: no shakes, flashes, pops or drifting menus.</summary>
    public static bool IsMotionReduced => Instance?.ReducedMotion ?? false;

    /// <summary>Takes the stored switches, then the command line's over them.</summary>
    public void Load(PlayerOptionOverrides overrides)
    {
        if (Store is { } store)
        {
            ColourBlindPalette = store.GetString(StoredSettingsKeys.Palette, StandardPaletteName) == ColourBlindPaletteName;
            ReducedMotion = store.GetInt(StoredSettingsKeys.ReducedMotion) == 1;
        }

        ColourBlindPalette = overrides.ColourBlindPalette ?? ColourBlindPalette;
        ReducedMotion = overrides.ReducedMotion ?? ReducedMotion;
        Changed?.Invoke();
    }

    public void SetColourBlindPalette(bool on)
    {
        if (ColourBlindPalette == on)
        {
            return;
        }

        ColourBlindPalette = on;
        Store?.SetString(StoredSettingsKeys.Palette, on ? ColourBlindPaletteName : StandardPaletteName);
        SaveAndTell();
    }

    public void SetReducedMotion(bool on)
    {
        if (ReducedMotion == on)
        {
            return;
        }

        ReducedMotion = on;
        Store?.SetInt(StoredSettingsKeys.ReducedMotion, on ? 1 : 0);
        SaveAndTell();
    }

    public void SetFullscreen(bool on)
    {
        if (Platform is null || Platform.IsFullscreen == on)
        {
            return;
        }

        Platform.IsFullscreen = on;
        Changed?.Invoke();
    }

    private void SaveAndTell()
    {
        try
        {
            Store?.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The switch still holds for this run.
            Log.Error($"{nameof(PlayerOptionsManager)}: could not store the options ({e.GetType().Name}).");
        }

        Changed?.Invoke();
    }
}
