using System.Numerics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Randomness;
using FlumboozleBirds.Engine.Scenes;
using Raylib_cs;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// The game's window: a resizable window showing the 1080 × 1920 reference canvas scaled to fit, with
/// black bars, running the scene's frame once per displayed frame. The scene is drawn at the window's
/// own resolution, and only on a frame whose drawing differs from the last one's; a still screen shows
/// the kept picture again. It opens where the player left it, or 9:16 at a size the screen holds. Only
/// one can be open per process.
/// </summary>
public sealed class DesktopHost : IGameHost, IDisposable
{
    // The GL names of the blend factors and equation the pictures are drawn with.
    private const int One = 1;
    private const int SourceAlpha = 0x0302;
    private const int OneMinusSourceAlpha = 0x0303;
    private const int Add = 0x8006;

    // raylib keeps one window in global state; a second one would corrupt the first.
    private static int _open;

    private readonly DesktopHostOptions _options;
    private readonly PauseTracker _pause = new();
    private readonly WindowPlacementStore? _placementStore;
    private readonly FixedSteps _steps = new();
    private readonly FrameInput _frameInput;

    // Where the window goes back to from fullscreen, and what the player last chose (the command line's choice is not kept).
    private ScreenRect? _windowedPlacement;
    private bool _fullscreenKept;
    private volatile bool _closeRequested;
    private bool _disposed;
    private bool _gameShown;

    // The last picture, as large as the window, and the drawing it shows; this frame's drawing is compared with it.
    private readonly WindowPicture _picture;
    private DrawingRecord _drawing;
    private DrawingRecord _pictured;

    public DesktopHost(DesktopHostOptions options, Log log)
    {
        // raylib's X11 window crashes the process instead of failing when there is no display.
        if (OperatingSystem.IsLinux() && !X11.HasDisplay)
        {
            throw new NoDisplayException("No display: DISPLAY is not set (for a virtual one, run under xvfb-run -a).");
        }

        using var display = DisplayConnection.OpenForWindow();

        if (Interlocked.CompareExchange(ref _open, 1, 0) != 0)
        {
            throw new InvalidOperationException("A window is already open in this process.");
        }

        _options = options;
        Log = log;
        RaylibTraceLog.Attach(log);

        // Hidden until it has its size and place, so it does not jump on screen.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!Raylib.IsWindowReady())
        {
            RaylibTraceLog.Detach();
            _open = 0;
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }

        Raylib.SetWindowMinSize(WindowPlacement.MinimumWidth, WindowPlacement.MinimumHeight);
        if (options.Icon is { } icon)
        {
            WindowIcon.Set(icon);
        }

        if (options.PlacementFile is { } placementFile)
        {
            _placementStore = new WindowPlacementStore(placementFile, log);
        }

        Place(_placementStore?.Load());
        _fullscreenKept = _placementStore?.LoadFullscreen() ?? false;
        SetFullscreen(options.Fullscreen ?? _fullscreenKept, remember: false);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        // The player sees the window at once; the font, the sound and the game come after.
        ShowBackground();

        Renderer = RaylibRenderer.Create(log);
        _picture = new WindowPicture(log);
        _drawing = new DrawingRecord(Renderer);
        _pictured = new DrawingRecord(Renderer);
        Audio = OpenAudio(log);
        Input = new DesktopInput(RawPointerButtons.TryOpen(log) ?? (IPointerButtons)new RaylibPointerButtons()) { Letterbox = CurrentLetterbox() };
        Platform = new DesktopPlatformServices(this, options);
        _frameInput = new FrameInput(Input);
        Scene = new Scene(new SceneServices(log, new SeededRandom(options.Seed), _frameInput, Audio, Renderer));
        Scene.Ui.Platform = Platform;
    }

    /// <summary>True when the app should pause (focus lost or minimised), false when it may resume. Raised on changes only.</summary>
    public event Action<bool>? PauseChanged;

    public Log Log { get; }

    public Scene Scene { get; }

    public RaylibRenderer Renderer { get; }

    public DesktopInput Input { get; }

    public RaylibAudioDevice Audio { get; }

    public IPlatformServices Platform { get; }

    /// <summary>Where the game's reminders are kept; by default nowhere (a window for a picture or a test). Set before the game is built.</summary>
    public IReminderScheduler Reminders { get; set; } = new InMemoryReminderScheduler();

    public IInputSource? InputDriver
    {
        get => Input.Driver;
        set => Input.Driver = value;
    }

    public IGuestScene? Guest { get; set; }

    /// <summary>How many frames drew a new picture; a frame that drew the same as the one before draws none.</summary>
    public long PicturesDrawn { get; private set; }

    /// <summary>Steps run for each one that falls due: 1 plays in real time, 2 and 4 fast (a replay), 0 holds the scene still.</summary>
    public int Speed { get; set; } = 1;

    /// <summary>Called at the start of every window frame, before its steps (a replay reads its keys).</summary>
    public Action? FrameStarting { get; set; }

    /// <summary>Called before every simulation step (a replay gives the game the notices that arrived between frames).</summary>
    public Action? BeforeStep { get; set; }

    /// <summary>Whether the window is currently unfocused or minimised.</summary>
    public bool IsPaused => _pause.IsPaused;

    /// <summary>Runs frames until the window is closed or <see cref="RequestClose"/> is called.</summary>
    public void Run()
    {
        while (!ShouldStop())
        {
            RunFrame();
        }
    }

    /// <summary>Runs up to <paramref name="count"/> frames; fewer when the window closes first.</summary>
    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !ShouldStop(); i++)
        {
            RunFrame();
        }
    }

    /// <summary>Ends <see cref="Run"/> after the current frame. Safe to call from any thread (a signal handler).</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>The window's drawing area on the screen.</summary>
    public static ScreenRect Placement
    {
        get
        {
            var corner = Raylib.GetWindowPosition();
            return new ScreenRect((int)corner.X, (int)corner.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    /// <summary>One frame: read the window state, run the scene's steps that fell due, draw it when it changed and show it.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var letterbox = CurrentLetterbox();
        Input.Letterbox = letterbox;
        UpdatePauseState();
        ApplyFullscreenShortcut();
        FrameStarting?.Invoke();

        RunSteps();

        Present(letterbox);
    }

    /// <summary>Saves the last shown frame, drawn again upright at the canvas's full 1080 × 1920, as a PNG.</summary>
    public bool TakeScreenshot(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var full = Path.GetFullPath(path);
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning($"A screenshot must be a .png file, not {full}.");
            return false;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot create the folder for the screenshot {full}: {ex.Message}");
            return false;
        }

        var image = DrawCanvasImage();
        try
        {
            Raylib.ImageFlipVertical(ref image);
            if (!Raylib.ExportImage(image, full))
            {
                Log.Warning($"Could not write the screenshot {full}.");
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Log.Info($"Screenshot saved: {full}");
        return true;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        KeepPlacement();
        Input.Dispose();
        Audio.Dispose();
        Renderer.Dispose();
        _picture.Dispose();
        Raylib.CloseWindow();
        RaylibTraceLog.Detach();
        _open = 0;
    }

    /// <summary>Whether the window fills its monitor (borderless, so the screen's mode never changes).</summary>
    public bool IsFullscreen => !_disposed && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Fills the monitor with the window or gives it back its own place; the canvas keeps 9:16
    /// with bars either way. <paramref name="remember"/> keeps the choice for the next run.
    /// </summary>
    public void SetFullscreen(bool fullscreen, bool remember)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (remember && _placementStore is not null && fullscreen != _fullscreenKept)
        {
            _fullscreenKept = fullscreen;
            _placementStore.SaveFullscreen(fullscreen);
        }

        if (fullscreen == IsFullscreen)
        {
            return;
        }

        if (fullscreen)
        {
            _windowedPlacement = Placement;
        }

        Raylib.ToggleBorderlessWindowed();
        if (!fullscreen)
        {
            _windowedPlacement = null;
        }

        var monitor = Raylib.GetCurrentMonitor();
        Log.Info(fullscreen ? $"Fullscreen: {Raylib.GetMonitorWidth(monitor)} x {Raylib.GetMonitorHeight(monitor)}." : "Back in a window.");
    }

    private void ApplyFullscreenShortcut()
    {
        if (Input.TakeFullscreenToggle())
        {
            SetFullscreen(!IsFullscreen, remember: true);
        }
    }

    private void Place(ScreenRect? saved)
    {
        var placement = WindowPlacement.Choose(saved, ScreenAreas.Read(), Raylib.GetCurrentMonitor(), _options.WindowWidth, _options.WindowHeight);
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Log.Info($"Window: {placement.Width} x {placement.Height} at ({placement.X}, {placement.Y}).");
    }

    private void KeepPlacement()
    {
        // A minimised window has no size worth keeping.
        if (_placementStore is null || Raylib.IsWindowMinimized())
        {
            return;
        }

        _placementStore.Save(_windowedPlacement ?? Placement);
    }

    private static RaylibAudioDevice OpenAudio(Log log)
    {
        // Without a sound card the libraries complain at length; the device says it once.
        AlsaMessages.Silence();
        RaylibTraceLog.QuietWarnings = true;
        try
        {
            return RaylibAudioDevice.Open(log);
        }
        finally
        {
            RaylibTraceLog.QuietWarnings = false;
        }
    }

    /// <summary>The first frame, before anything of the game exists: the canvas in the background colour, with the bars.</summary>
    private void ShowBackground()
    {
        var letterbox = CurrentLetterbox();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawRectangleRec(new Rectangle(letterbox.OffsetX, letterbox.OffsetY, letterbox.Width, letterbox.Height), RaylibRenderer.ToRaylib(_options.Background));
        Raylib.EndDrawing();
        // How long start-up takes is seen from outside by this line.
        Log.Info("First frame shown.");
    }

    /// <summary>Draws this frame's scene into the kept picture when it differs from what the picture shows, then shows the picture.</summary>
    private void Present(Letterbox letterbox)
    {
        _drawing.Reset();
        _drawing.Clear(_options.Background);
        (Guest?.Scene ?? Scene).Draw(_drawing);

        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // A minimised window has no size to draw at: the picture waits for it to come back.
        if (width > 0 && height > 0)
        {
            var resized = _picture.Fit(width, height);
            if (resized || !_drawing.SameAs(_pictured))
            {
                DrawPicture(letterbox);
                (_drawing, _pictured) = (_pictured, _drawing);
                PicturesDrawn++;
            }
        }

        Raylib.BeginDrawing();
        if (_picture.Exists)
        {
            _picture.CopyToWindow();
        }
        else
        {
            Raylib.ClearBackground(Color.Black);
        }

        Raylib.EndDrawing();
        NoteGameShown();
    }

    private void DrawPicture(Letterbox letterbox)
    {
        _picture.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        // Whatever lies beyond the canvas's edges stays off the bars.
        var left = (int)MathF.Floor(letterbox.OffsetX);
        var top = (int)MathF.Floor(letterbox.OffsetY);
        Raylib.BeginScissorMode(left, top, (int)MathF.Ceiling(letterbox.OffsetX + letterbox.Width) - left, (int)MathF.Ceiling(letterbox.OffsetY + letterbox.Height) - top);
        DrawOnTarget(_drawing, letterbox);
        Raylib.EndScissorMode();
        WindowPicture.EndDrawing();
    }

    /// <summary>The shown frame drawn again on a canvas of its own at full size, read back upright.</summary>
    private Image DrawCanvasImage()
    {
        var canvas = Raylib.LoadRenderTexture(Letterbox.CanvasWidth, Letterbox.CanvasHeight);
        try
        {
            Raylib.BeginTextureMode(canvas);
            Raylib.ClearBackground(Color.Blank);
            DrawOnTarget(_pictured, Letterbox.Image);
            Raylib.EndTextureMode();
            return Raylib.LoadImageFromTexture(canvas.Texture);
        }
        finally
        {
            Raylib.UnloadRenderTexture(canvas);
        }
    }

    /// <summary>
    /// Draws <paramref name="record"/> where <paramref name="target"/> places the canvas. Colours blend as
    /// usual, but coverage adds up, so what is drawn over the opaque background stays opaque: a picture
    /// saved as PNG is not see-through where something translucent was drawn.
    /// </summary>
    private void DrawOnTarget(DrawingRecord record, Letterbox target)
    {
        Rlgl.SetBlendFactorsSeparate(SourceAlpha, OneMinusSourceAlpha, One, OneMinusSourceAlpha, Add, Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Renderer.Target = target;
        record.DrawOn(Renderer);
        Raylib.EndBlendMode();
    }

    private void NoteGameShown()
    {
        // How long the game itself takes to appear is seen from outside by this line.
        if (!_gameShown)
        {
            _gameShown = true;
            Log.Info("First frame of the game shown.");
        }
    }

    /// <summary>
    /// The scene runs on fixed 60 Hz steps as the headless host runs it; with a fixed step given
    /// (screenshots) every frame is one step of it.
    /// </summary>
    private void RunSteps()
    {
        _frameInput.NextFrame();
        if (_options.FixedStep is { } fixedStep)
        {
            RunStep(fixedStep);
            return;
        }

        var steps = _steps.Due(Raylib.GetFrameTime()) * Speed;
        for (var i = 0; i < steps; i++)
        {
            RunStep(FixedSteps.Step);
        }
    }

    private void RunStep(float seconds)
    {
        BeforeStep?.Invoke();
        if (Guest is { } guest)
        {
            guest.RunStep(seconds);
        }
        else
        {
            Scene.Frame(seconds);
        }
    }

    private bool ShouldStop() => _closeRequested || Raylib.WindowShouldClose();

    private static Letterbox CurrentLetterbox() => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private void UpdatePauseState()
    {
        if (!_pause.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()))
        {
            return;
        }

        var paused = _pause.IsPaused;
        Log.Info(paused ? "Window lost focus: pausing." : "Window has focus again: resuming.");
        PauseChanged?.Invoke(paused);
    }
}
