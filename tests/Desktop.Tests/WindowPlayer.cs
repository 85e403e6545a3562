using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>
/// A player at the game's window on a display of the test's own: clicks canvas points, types and
/// presses keys only through real X input (xdotool), reads where the game is from its diagnostic
/// log lines and keeps a picture of the window at each step.
/// </summary>
internal sealed partial class WindowPlayer : IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly AppProcess _app;
    private readonly Func<string, string> _shotPath;
    private int _read;

    public WindowPlayer(VirtualDisplay display, Func<string, string> shotPath, params string[] arguments)
    {
        _display = display;
        _shotPath = shotPath;
        _app = new AppProcess(display.Name, arguments);
        var window = Await(WindowLine());
        var size = WindowLine().Match(window);
        int Number(string name) => int.Parse(size.Groups[name].Value, NumberStyles.Integer, CultureInfo.InvariantCulture);
        Width = Number("width");
        Height = Number("height");
        TopLeft = new Vector2(Number("x"), Number("y"));
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Where the window's drawing area sits on the screen.</summary>
    public Vector2 TopLeft { get; }

    public AppProcess App => _app;

    /// <summary>Waits for the next line of the game's output, from the last one found on, that matches; fails the test on a hang or an early end.</summary>
    public string Await(Regex pattern)
    {
        var deadline = DateTime.UtcNow + AppProcess.Patience;
        while (DateTime.UtcNow < deadline)
        {
            var lines = _app.Output;
            for (var i = _read; i < lines.Count; i++)
            {
                if (pattern.IsMatch(lines[i]))
                {
                    _read = i + 1;
                    return lines[i];
                }
            }

            Thread.Sleep(20);
        }

        Assert.Fail($"The game did not log a line like '{pattern}' in {AppProcess.Patience.TotalSeconds} s; its output since the last step:\n"
            + string.Join('\n', _app.Output.Skip(_read)));
        return string.Empty;
    }

    /// <summary>The last line logged so far that matches; fails the test when there is none.</summary>
    public string Latest(Regex pattern)
    {
        var line = _app.Output.LastOrDefault(pattern.IsMatch);
        Assert.True(line is not null, $"The game has not logged a line like '{pattern}'.");
        return line;
    }

    /// <summary>Waits for the diagnostic line that says the menu opened.</summary>
    public void AwaitMenu(string menuType) => Await(new Regex($@"^\[Info\] UI: {menuType} opened$"));

    /// <summary>Waits until a line with this text is logged.</summary>
    public string AwaitText(string text) => Await(new Regex(Regex.Escape(text)));

    /// <summary>A left click on a canvas point (centre origin, y up), through the window's place and its letterbox.</summary>
    public void Click(Vector2 canvas)
    {
        var pixel = TopLeft + Letterbox.Fit(Width, Height).CanvasToWindow(canvas);
        Run("mousemove", Whole(pixel.X), Whole(pixel.Y));
        // The press lands on what the pointer is over once the window has seen it arrive.
        Run("sleep", "0.05", "click", "1");
    }

    /// <summary>Types the text as key strokes into the window under the pointer.</summary>
    public void Type(string text) => Run("type", "--delay", "40", text);

    /// <summary>Presses each named key (X key names) once.</summary>
    public void Press(params string[] keys) => Run(["key", "--delay", "40", .. keys]);

    /// <summary>Keeps a picture of the window as it is now, under the step's name.</summary>
    public string Shot(string step)
    {
        // A frame or two for what the last step changed to reach the screen.
        Thread.Sleep(300);
        var path = _shotPath(step);
        WindowShot.Save(_display.Name, TopLeft, Width, Height, path);
        return path;
    }

    /// <summary>Closes the window as its close button does and waits for the game to end; its exit code.</summary>
    public int Quit()
    {
        _app.Signal(System.Runtime.InteropServices.PosixSignal.SIGTERM);
        return _app.WaitForExit();
    }

    public void Dispose() => _app.Dispose();

    private void Run(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = _display.Name;
        using var tool = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        Assert.True(tool.WaitForExit(AppProcess.Patience), "xdotool did not finish");
        Assert.True(tool.ExitCode == 0, $"xdotool {string.Join(' ', arguments)} failed: {tool.StandardError.ReadToEnd()}");
    }

    private static string Whole(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^\[Info\] Window: (?<width>\d+) x (?<height>\d+) at \((?<x>-?\d+), (?<y>-?\d+)\)\.$")]
    private static partial Regex WindowLine();
}
