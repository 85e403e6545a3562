using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Storage;

namespace FlumboozleBirds.Desktop;

/// <summary>Keeps the window's drawing area (position and size) and whether it was fullscreen in a settings file between runs.</summary>
public sealed class WindowPlacementStore(string filePath, Log log)
{
    private const string XKey = "Window.X";
    private const string YKey = "Window.Y";
    private const string WidthKey = "Window.Width";
    private const string HeightKey = "Window.Height";
    private const string FullscreenKey = "Window.Fullscreen";

    private readonly SettingsStore _settings = new(filePath, log);

    /// <summary>The last saved placement; null when none was saved or the file holds no usable one.</summary>
    public ScreenRect? Load()
    {
        if (!_settings.HasKey(XKey) || !_settings.HasKey(YKey) || !_settings.HasKey(WidthKey) || !_settings.HasKey(HeightKey))
        {
            return null;
        }

        var placement = new ScreenRect(_settings.GetInt(XKey), _settings.GetInt(YKey), _settings.GetInt(WidthKey), _settings.GetInt(HeightKey));
        return placement.IsEmpty ? null : placement;
    }

    /// <summary>Whether the window filled the screen when it was last switched.</summary>
    public bool LoadFullscreen() => _settings.GetInt(FullscreenKey) == 1;

    /// <summary>Keeps the window's own placement (the one it goes back to from fullscreen).</summary>
    public void Save(ScreenRect placement)
    {
        _settings.SetInt(XKey, placement.X);
        _settings.SetInt(YKey, placement.Y);
        _settings.SetInt(WidthKey, placement.Width);
        _settings.SetInt(HeightKey, placement.Height);
        Write();
    }

    public void SaveFullscreen(bool fullscreen)
    {
        _settings.SetInt(FullscreenKey, fullscreen ? 1 : 0);
        Write();
    }

    private void Write()
    {
        try
        {
            _settings.Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not keep the window's size and position in {_settings.FilePath}: {ex.Message}");
        }
    }
}
