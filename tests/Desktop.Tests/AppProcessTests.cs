/*
 * Runs the built executable as a separate process on a virtual X display and judges it from
 * outside: exit code, output lines, files in the data folder and window properties. Tests that
 * need the app running wait for a line or a window and then close it with a signal. The others
 * pass --screenshot with --frames, or options that are refused, so the app ends by itself.
 * AppProcess collects the output, and xdotool and xprop act on the window. A test is skipped when
 * a tool it needs is missing.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using FlumboozleBirds.Game.SceneSetup;
using Xunit.Abstractions;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>The game's executable, each run on an X server of its own: closing on signals, one copy per data folder, options checked first, its log, its console, its window's size.</summary>
public sealed partial class AppProcessTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Compared as a whole line, level included, with the last line of the output.
    /// </summary>
    private const string ClosedLine = "[Info] Flumboozle Birds closed.";
    private const string SilentLine = "[Warning] No sound device could be opened; the game runs silent.";

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every run starts with an
    /// empty data folder of its own.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("flumboozle-app-").FullName;

    private string LogFile => Path.Combine(_data, "flumboozle-birds.log");

    /// <summary>
    /// Runs after the test method has returned and its using declarations have ended the apps, so
    /// no app is still writing into the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableTheory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    public void A_signal_closes_the_window_keeps_its_place_stops_the_embedded_server_and_exits_0(PosixSignal signal)
    {
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);

        // A job started in the background by a shell inherits SIGINT ignored, and the app, like any
        // program, rightly leaves it so: there is nothing to test then.
        Skip.If(IsIgnoredByThisProcess(signal), $"{signal} is ignored for this test run (started as a background job), so the app inherits it ignored.");
        // Declared before the app and therefore disposed after it: the app never loses its display
        // while it is still running.
        using var display = new VirtualDisplay(1280, 1024);
        using var app = new AppProcess(display.Name, "--autoplay", "--data-dir", _data);
        var server = app.WaitForEmbeddedServer();
        Assert.True(server is not null, "the embedded server did not start: " + string.Join('\n', app.Output));
        // Without this check, the silence expected after the exit would prove nothing.
        Assert.True(Answers(server), "the embedded server does not answer");

        var clock = Stopwatch.StartNew();
        app.Signal(signal);
        // Returns only once the output has been read to its end, which makes the last line checked
        // below truly the last.
        var exitCode = app.WaitForExit();
        output.WriteLine($"{signal}: exit code {exitCode} after {clock.ElapsedMilliseconds} ms");

        Assert.Equal(0, exitCode);
        Assert.False(Answers(server), "the embedded server still answers after the app ended");
        Assert.Contains(app.Output, line => line.Contains($"{signal} received: closing.", StringComparison.Ordinal));
        Assert.Equal(ClosedLine, app.Output[^1]);
        Assert.True(File.Exists(Path.Combine(_data, "window.json")), "the window's place was not kept");
        Assert.Empty(app.Errors);
    }

    [SkippableFact]
    public void A_second_copy_on_the_same_data_folder_says_so_in_one_line_and_leaves_the_first_alone()
    {
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);
        using var display = new VirtualDisplay(1280, 1024);
        using var first = new AppProcess(display.Name, "--autoplay", "--data-dir", _data);
        // Waiting for the server makes sure the first copy is fully up and holds the data folder
        // before the second one starts.
        Assert.NotNull(first.WaitForEmbeddedServer());

        var (exitCode, second) = AppProcess.RunToEnd(display.Name, "--autoplay", "--data-dir", _data);
        using (second)
        {
            Assert.Equal(1, exitCode);
            Assert.Equal($"Flumboozle Birds is already running with the data folder {_data}.", Assert.Single(second.Errors));
            // The refusal goes to standard error alone; standard output stays empty.
            Assert.Empty(second.Output);
        }

        first.Signal(PosixSignal.SIGTERM);
        Assert.Equal(0, first.WaitForExit());
        // Both copies were given this folder, so a single starting line shows that the second did
        // not write its own into the first one's log.
        Assert.Single(File.ReadAllLines(LogFile), line => line.Contains("Flumboozle Birds starting", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_stage_the_game_does_not_have_is_refused_before_the_window_or_the_backend_opens()
    {
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);
        using var display = new VirtualDisplay(1280, 1024);

        var (exitCode, app) = AppProcess.RunToEnd(display.Name, "--stage", "99", "--data-dir", _data);
        using (app)
        {
            // Refused options exit with 2, while a data folder already in use or unusable content
            // exits with 1.
            Assert.Equal(2, exitCode);
            Assert.StartsWith("There is no stage 99: the game has", app.Errors[0], StringComparison.Ordinal);
            Assert.Empty(app.Output);
            // An empty folder shows that not even the log was created before the stage was
            // checked.
            Assert.Empty(Directory.EnumerateFileSystemEntries(_data));
        }
    }

    [SkippableFact]
    public void Without_a_sound_card_the_game_says_so_once_and_no_library_complains()
    {
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);
        using var display = new VirtualDisplay(1280, 1024);

        // With --screenshot the app takes its picture after the given frames and ends, so no
        // signal is needed.
        var (exitCode, app) = AppProcess.RunToEnd(display.Name, "--screenshot", Path.Combine(_data, "shot.png"), "--frames", "3", "--data-dir", _data);
        using (app)
        {
            Assert.Equal(0, exitCode);
            Assert.Empty(app.Errors);
            // Searched without regard to case and for both words, to catch complaints that audio
            // libraries print themselves as well as the game's own line.
            var aboutSound = app.Output.Where(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase) || l.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToList();
            // With a sound device nothing is said at all.
            Assert.True(aboutSound.Count == 0 || aboutSound is [SilentLine], string.Join('\n', aboutSound));
        }
    }

    [SkippableFact]
    public void The_window_shows_its_backdrop_then_the_game_and_only_then_starts_the_embedded_server()
    {
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);
        using var display = new VirtualDisplay(1280, 1024);

        var (exitCode, app) = AppProcess.RunToEnd(display.Name, "--screenshot", Path.Combine(_data, "shot.png"), "--frames", "3", "--data-dir", _data);
        using (app)
        {
            Assert.Equal(0, exitCode);
            // Gives the index of the first line containing the words, or -1 when there is none.
            int At(string words) => app.Output.ToList().FindIndex(l => l.Contains(words, StringComparison.Ordinal));
            var backdrop = At("First frame shown.");
            var game = At("First frame of the game shown.");
            var server = At("Game backend: started inside the app");
            // Only the first index needs comparing with 0: the others must be greater than it, so
            // a missing line with its -1 fails as well.
            Assert.True(backdrop >= 0 && game > backdrop && server > game, string.Join('\n', app.Output));
        }
    }

    [SkippableFact]
    public void A_settings_file_that_cannot_be_used_is_named_in_the_log_and_the_app_exits_1()
    {
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);
        using var display = new VirtualDisplay(1280, 1024);
        // Written before the app starts, so the game meets the unusable file while it is being
        // built.
        File.WriteAllText(Path.Combine(_data, "game-settings.json"), """{ "secretKey": "too short" }""");

        var (exitCode, app) = AppProcess.RunToEnd(display.Name, "--screenshot", Path.Combine(_data, "shot.png"), "--frames", "3", "--data-dir", _data);
        using (app)
        {
            Assert.Equal(1, exitCode);
            // The message is expected in the log lines on standard output, and it must name the
            // file so that the player can find it.
            Assert.Contains(app.Output, l => l.StartsWith("[Error] A content file of the game cannot be used: ", StringComparison.Ordinal) && l.Contains("game-settings.json", StringComparison.Ordinal));
            Assert.DoesNotContain(app.Output, l => l.Contains("stopped", StringComparison.Ordinal));
            Assert.False(File.Exists(Path.Combine(_data, "shot.png")), "a picture was taken of a game that could not be built");
        }
    }

    [SkippableFact]
    public void A_restart_adds_to_the_log_instead_of_overwriting_it()
    {
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);
        using var display = new VirtualDisplay(1280, 1024);

        // The seed is what tells the two runs apart in the log.
        for (var run = 1; run <= 2; run++)
        {
            var (exitCode, app) = AppProcess.RunToEnd(display.Name, "--screenshot", Path.Combine(_data, "shot.png"), "--frames", "3", "--data-dir", _data, "--seed", run.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The run is over and its exit code already read, so the process can be released
            // before the assertion.
            app.Dispose();
            Assert.Equal(0, exitCode);
        }

        var starts = File.ReadAllLines(LogFile).Where(l => l.Contains("Flumboozle Birds starting", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, starts.Count);
        // The bracket closes the list of options in the starting line, so "--seed 1)" cannot match
        // a longer number such as 12.
        Assert.Contains("--seed 1)", starts[0], StringComparison.Ordinal);
        Assert.Contains("--seed 2)", starts[1], StringComparison.Ordinal);
    }

    [SkippableFact]
    public void On_a_small_screen_the_window_fits_and_reopens_where_the_player_left_it()
    {
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);
        Skip.IfNot(XdoTool.IsInstalled, XdoTool.NotInstalledReason);
        using var display = new VirtualDisplay(1366, 768);

        // The window keeps the 9:16 shape, 720 x 9 / 16 = 405, and is centred across the screen:
        // (1366 - 405) / 2 = 480, rounded down. The size set later, 378 x 672, has the same shape.
        using (var first = new AppProcess(display.Name, "--autoplay", "--data-dir", _data))
        {
            // 768 pixels less the window's frame leave 720 for the drawing area.
            Assert.Equal("[Info] Window: 405 x 720 at (480, 40).", first.WaitForLine(WindowLine()));
            // The server starts only after the first frame of the game, so from here on the app is
            // drawing frames and can notice a change to its window.
            Assert.NotNull(first.WaitForEmbeddedServer());

            // The player makes it smaller and moves it; the app sees it within a few frames.
            using (var tool = StartXdoTool(display, "search", "--sync", "--name", "^Flumboozle Birds$", "windowsize", "378", "672", "windowmove", "60", "50"))
            {
                Assert.True(tool.WaitForExit(AppProcess.Patience), "xdotool did not finish");
                Assert.True(tool.ExitCode == 0, "xdotool failed: " + tool.StandardError.ReadToEnd());
            }

            // No output line is awaited for the move, so a fixed pause gives the app time to see
            // the new place before it is told to close.
            Thread.Sleep(1000);
            first.Signal(PosixSignal.SIGTERM);
            Assert.Equal(0, first.WaitForExit());
        }

        // Same data folder and same screen, so the second run should open with the size and place
        // kept by the first.
        var (exitCode, second) = AppProcess.RunToEnd(display.Name, "--screenshot", Path.Combine(_data, "shot.png"), "--frames", "3", "--data-dir", _data);
        using (second)
        {
            Assert.Equal(0, exitCode);
            Assert.Contains("[Info] Window: 378 x 672 at (60, 50).", second.Output);
        }
    }

    [SkippableFact]
    public void The_window_wears_the_games_bird_as_its_icon()
    {
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);
        Skip.IfNot(XdoTool.IsInstalled, XdoTool.NotInstalledReason);
        Skip.If(XdoTool.FindOnPath("xprop") is null, "xprop is not installed (apt-get install x11-utils); .ci/run installs it.");
        using var display = new VirtualDisplay(1280, 1024);
        using var app = new AppProcess(display.Name, "--data-dir", _data);
        string window;

        // The window exists, hidden, before it is dressed; it shows once it has its icon and its place.
        using (var search = StartXdoTool(display, "search", "--sync", "--onlyvisible", "--name", "^Flumboozle Birds$"))
        {
            Assert.True(search.WaitForExit(AppProcess.Patience), "the window did not open");
            // xdotool prints one window id per line; the first is used.
            window = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        }

        // Read while the app is running, because the property disappears with its window. The
        // pixels are compared after the app has closed.
        var icon = WindowIcon(display, window);
        app.Signal(PosixSignal.SIGTERM);
        Assert.Equal(0, app.WaitForExit());

        // The property is the width, the height, then one ARGB number a pixel, rows from the top.
        Assert.True(icon.Length > 2, "the window has no icon of its own");
        var (width, height) = (icon[0], icon[1]);
        Assert.Equal(width, height);
        Assert.InRange(width, 32, 128);
        // Drawn at the size the window reports, so the pixels can be compared one by one without
        // scaling.
        var bird = new BirdIcon().Render((int)width);
        // Two numbers for the size plus one per pixel, for example 2 + 32 x 32 = 1026. The
        // property may hold several icons in a row, and an exact length rules out a second one.
        Assert.Equal(2 + width * height, icon.Length);
        for (var y = 0; y < bird.Height; y++)
        {
            for (var x = 0; x < bird.Width; x++)
            {
                var (r, g, b, a) = bird[x, y];
                // Widened to long before shifting: as an int, an alpha of 128 or more would turn
                // negative, while xprop prints unsigned numbers. Alpha 255 with red 1, green 2 and
                // blue 3 gives 4278256131.
                var expected = ((long)a << 24) | ((long)r << 16) | ((long)g << 8) | b;
                // The 2 skips width and height: in an icon 32 wide, pixel 3,1 is at 2 + 32 + 3 =
                // 37.
                Assert.True(icon[2 + y * width + x] == expected, $"the icon's pixel {x},{y} is not the bird's");
            }
        }
    }

    /// <summary>The window's _NET_WM_ICON numbers, as xprop reads them; none when it has none.</summary>
    private static long[] WindowIcon(VirtualDisplay display, string window)
    {
        var start = new ProcessStartInfo("xprop") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The format 32c makes xprop print the property as unsigned 32-bit numbers, and -notype
        // leaves the type out of the line.
        foreach (var argument in new[] { "-id", window, "-notype", "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON" })
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display.Name;
        using var xprop = Process.Start(start)!;
        // The output is read before waiting for the exit: an icon 128 wide is over 16000 numbers,
        // enough to fill the pipe and block xprop if nobody were reading.
        var text = xprop.StandardOutput.ReadToEnd();
        Assert.True(xprop.WaitForExit(AppProcess.Patience), "xprop did not finish");
        var equals = text.IndexOf(" = ", StringComparison.Ordinal);
        // Without the property xprop prints no " = ", which gives an empty array. Otherwise
        // "_NET_WM_ICON = 32, 32, 0" becomes 32, 32 and 0, the 3 skipping the separator.
        return equals < 0 ? [] : text[(equals + 3)..].Split(',', StringSplitOptions.TrimEntries).Select(n => long.Parse(n, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>
    /// Whether anything responds at the address. An error status counts as an answer too, since
    /// GetAsync does not throw for it; a refused connection gives false. A timeout is a different
    /// exception, which is not caught and fails the test.
    /// </summary>
    private static bool Answers(Uri server)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        try
        {
            using var response = http.GetAsync(server).GetAwaiter().GetResult();
            return true;
        }
        catch (HttpRequestException)
        {
            return false;
        }
    }

    /// <summary>
    /// Starts xdotool on the test's display and returns at once; the caller waits for it and
    /// disposes it.
    /// </summary>
    private static Process StartXdoTool(VirtualDisplay display, params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // Set for the child process only, so the tool acts on the virtual display and not on the
        // desktop the tests may be running from.
        start.Environment["DISPLAY"] = display.Name;
        return Process.Start(start)!;
    }

    /// <summary>
    /// Matches just the start of the line, so WaitForLine returns whatever size and place follow
    /// and the test can compare them exactly.
    /// </summary>
    [GeneratedRegex(@"^\[Info\] Window: ")]
    private static partial Regex WindowLine();

    /// <summary>Whether the signal is ignored in this process, which a child then inherits (the SigIgn mask of /proc).</summary>
    private static bool IsIgnoredByThisProcess(PosixSignal signal)
    {
        var number = signal switch
        {
            PosixSignal.SIGINT => 2,
            PosixSignal.SIGTERM => 15,
            _ => throw new ArgumentOutOfRangeException(nameof(signal), signal, "a signal this test does not send"),
        };
        var mask = File.ReadLines("/proc/self/status").FirstOrDefault(line => line.StartsWith("SigIgn:", StringComparison.Ordinal));
        // The mask is hexadecimal, with signal n at bit n - 1: SIGINT (2) is 0x2 and SIGTERM (15)
        // is 0x4000. A mask ending in 0006 therefore has SIGINT ignored but not SIGTERM. If the
        // line is missing, the signal counts as not ignored.
        return mask is not null
            && (ulong.Parse(mask["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture) & (1UL << (number - 1))) != 0;
    }
}
