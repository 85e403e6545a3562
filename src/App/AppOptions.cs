/*
 * Turns the command line into an immutable record of settings, or into a one-sentence error, and
 * holds the help text that describes the options. TryParse walks the arguments from left to right
 * and replaces the record with a changed copy for each option it accepts, so when an option is
 * repeated the last value wins. TakeValue fetches an option's value and shares the loop's index,
 * which it moves past a value written as a separate argument. Rules that involve two options wait
 * until the walk is over, and the highest stage number is left to CheckAgainstContent, which needs
 * the stage count.
 */
using System.Globalization;
using System.Text;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Game.Options;

namespace FlumboozleBirds.App;

/// <summary>The command line, parsed. Options may be written "--name value" or "--name=value".</summary>
public sealed record AppOptions
{
    /// <summary>
    /// Used both as the starting value of Frames and in the help text, so a change here reaches
    /// both. At the 1/60 s a frame that the help promises, 60 frames cover one second of play.
    /// </summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>
    /// Kept as typed, and a relative path is made absolute only in DataFolders.Resolve. Null
    /// selects the XDG folders there.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// Null means no seed was given, which differs from 0: zero and negative numbers are valid
    /// seeds.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Setting this does not end the parsing, so "--help --nonsense" still fails with an error.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>
    /// Can be true together with ShowHelp; the parser gives neither of them precedence.
    /// </summary>
    public bool ShowVersion { get; init; }

    /// <summary>Lets the game's diagnostic trail through to the log.</summary>
    public bool TestMode { get; init; }

    /// <summary>A bot plays arcade games one after another.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The stage to play, counted from 1; arcade games when null.</summary>
    public int? Stage { get; init; }

    /// <summary>A remote game backend; without it the app runs its own inside itself.</summary>
    public Uri? Server { get; init; }

    /// <summary>When set, the app runs <see cref="Frames"/> frames, saves the canvas here and exits.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// TryParse lets through only values of at least 1, and refuses --frames without --screenshot,
    /// so after a successful parse with no screenshot this still holds the default.
    /// </summary>
    public int Frames { get; init; } = DefaultScreenshotFrames;

    /// <summary>True when the window should fill the screen this run, whatever the player last chose.</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>The palette for this run (true for the colour-blind one); the stored choice when null.</summary>
    public bool? ColourBlindPalette { get; init; }

    /// <summary>True when this run should keep still; the stored choice when null.</summary>
    public bool? ReducedMotion { get; init; }

    /// <summary>A replay file to watch in the window instead of playing.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>
    /// Built anew on each read. It ends with a line break, so printing it with WriteLine would
    /// leave an empty line after it.
    /// </summary>
    public static string HelpText
    {
        get
        {
            var text = new StringBuilder();
            text.AppendLine("Flumboozle Birds");
            text.AppendLine();
            text.AppendLine("Usage: FlumboozleBirds [options]");
            text.AppendLine();
            text.AppendLine("Options:");
            text.AppendLine("  --data-dir DIR       Keep settings, saved data and the log file all in DIR.");
            text.AppendLine("                       Without it they go to $XDG_CONFIG_HOME/flumboozle-birds (settings)");
            text.AppendLine("                       and $XDG_DATA_HOME/flumboozle-birds (data and log), which default");
            text.AppendLine("                       to ~/.config and ~/.local/share.");
            text.AppendLine("  --seed N             Seed the game's random numbers with the whole number N, to replay a game.");
            text.AppendLine("                       Without it a new seed is picked and written to the log.");
            text.AppendLine("  --server URL         Use the game backend at URL (http or https) instead of the one the app");
            text.AppendLine("                       starts inside itself.");
            text.AppendLine("  --autoplay           Let a bot play, one game after another, as a player of its own: it keeps");
            // The folder names and the frame count in this text come from constants and follow a
            // change there, while the option names and the replay file names are typed out and
            // have to be kept in step by hand.
            text.AppendLine(CultureInfo.InvariantCulture, $"                       its files in {DataFolders.BotFolderName} folders beside the player's (in DIR with");
            text.AppendLine("                       --data-dir) and none of its scores goes on a leaderboard.");
            text.AppendLine("  --stage N            Start stage N (from 1 to the number of stages) once the profile has");
            text.AppendLine("                       loaded, in place of the pre-game menu; after it the menu opens as usual.");
            text.AppendLine("  --replay FILE        Watch a recorded run in the window instead of playing. The best run of each");
            text.AppendLine(CultureInfo.InvariantCulture, $"                       mode is kept as {DataFolders.ReplaysFolderName}/best-arcade.fbreplay and best-stage.fbreplay in the");
            text.AppendLine("                       data folder. Keys: Space pauses and goes on, 1, 2 and 4 play at that speed,");
            text.AppendLine("                       Escape or Q quits.");
            text.AppendLine("  --test-mode          Write the game's diagnostic trail to the log.");
            text.AppendLine("  --screenshot PATH    Run some frames, save the canvas (1080 x 1920) as the PNG file PATH, exit.");
            text.AppendLine(CultureInfo.InvariantCulture, $"  --frames N           With --screenshot: how many frames to run first (default {DefaultScreenshotFrames}).");
            text.AppendLine("                       Frames then last exactly 1/60 s, so the same N gives the same picture.");
            text.AppendLine("  --fullscreen         Fill the screen this run (F11 or Alt+Enter switch it while playing).");
            text.AppendLine("  --palette NAME       Colour the enemy birds and the score for this run: colour-blind (told");
            text.AppendLine("                       apart with deuteranopia and protanopia) or standard.");
            text.AppendLine("  --reduced-motion     No screen shake, flash, slow motion, score pops or drifting menus this run.");
            // "These three" are the options listed just above: --fullscreen, --palette and
            // --reduced-motion. A new option put between them and this line would make the
            // sentence wrong.
            text.AppendLine("                       Without these three the options panel's last choices hold.");
            text.AppendLine("  --version            Print the version and the commit it was built from, and exit.");
            text.AppendLine("  --help, -h           Show this help and exit.");
            text.AppendLine();
            text.AppendLine("One copy of the game runs per data folder. SIGTERM and SIGINT close it as its window's close");
            text.AppendLine("button does.");
            text.AppendLine();
            text.AppendLine("Exit codes: 0 done, 1 failed or already running with that data folder, 2 the command line");
            text.AppendLine("was not understood.");
            return text.ToString();
        }
    }

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says what was wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        // Assigned before any return because both are out parameters. After a failure, options
        // holds whatever was accepted before the bad argument, so it is meaningful only when the
        // method returns true.
        options = new AppOptions();
        error = "";
        // Frames alone cannot show whether the option was given, since "--frames 60" leaves it
        // equal to the default.
        var framesGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inlineValue = null;
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            // The name needs at least one character between the dashes and the equals sign.
            // "--seed=5" has the sign at index 6 and splits into "--seed" and "5", while "--=5"
            // has it at index 2, stays whole and ends as an unknown option. The split is at the
            // first sign, so "--data-dir=a=b" gives the value "a=b".
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }
            else
            {
                name = arg;
            }

            switch (name)
            {
                // The condition covers both spellings. A switch that takes no value must not be
                // given one: "--help=yes", and even "--help=" with its empty value, falls through
                // to the default case and is refused.
                case "--help" or "-h" when inlineValue is null:
                    options = options with { ShowHelp = true };
                    break;
                case "--version" when inlineValue is null:
                    options = options with { ShowVersion = true };
                    break;
                case "--test-mode" when inlineValue is null:
                    options = options with { TestMode = true };
                    break;
                // This and --reduced-motion can only set true. Parsing never yields false for
                // either, so the command line can turn them on for a run but not off.
                case "--fullscreen" when inlineValue is null:
                    options = options with { Fullscreen = true };
                    break;
                case "--reduced-motion" when inlineValue is null:
                    options = options with { ReducedMotion = true };
                    break;
                case "--palette":
                    if (!TakeValue(args, ref i, name, inlineValue, out var paletteText, out error))
                    {
                        return false;
                    }

                    // Null here means an unrecognised name, whereas in ColourBlindPalette it means
                    // the option was not given. It has to be refused before it is stored, or a
                    // misspelt palette would silently become the player's stored choice. The match
                    // is case-sensitive.
                    bool? colourBlind = paletteText switch
                    {
                        PlayerOptionsManager.ColourBlindPaletteName => true,
                        PlayerOptionsManager.StandardPaletteName => false,
                        _ => null,
                    };
                    if (colourBlind is null)
                    {
                        error = $"--palette needs {PlayerOptionsManager.ColourBlindPaletteName} or {PlayerOptionsManager.StandardPaletteName}, not '{paletteText}'.";
                        return false;
                    }

                    options = options with { ColourBlindPalette = colourBlind };
                    break;
                case "--autoplay" when inlineValue is null:
                    options = options with { Autoplay = true };
                    break;
                case "--stage":
                    if (!TakeValue(args, ref i, name, inlineValue, out var stageText, out error))
                    {
                        return false;
                    }

                    // NumberStyles.None admits digits alone, so "+3", "-3" and " 3" fail, as does
                    // a number too large for an int. "0" does parse and is caught by the second
                    // test.
                    if (!int.TryParse(stageText, NumberStyles.None, CultureInfo.InvariantCulture, out var stage) || stage < 1)
                    {
                        error = $"--stage needs a stage number of at least 1, not '{stageText}'.";
                        return false;
                    }

                    options = options with { Stage = stage };
                    break;
                case "--server":
                    if (!TakeValue(args, ref i, name, inlineValue, out var serverText, out error))
                    {
                        return false;
                    }

                    if (!WebAddress.TryParse(serverText, out var server))
                    {
                        error = $"--server needs an http or https address, not '{serverText}'.";
                        return false;
                    }

                    options = options with { Server = server };
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, name, inlineValue, out var dir, out error))
                    {
                        return false;
                    }

                    options = options with { DataDir = dir };
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, name, inlineValue, out var seedText, out error))
                    {
                        return false;
                    }

                    // A leading sign is allowed, so "--seed -5" gives -5: TakeValue turns away
                    // only a following argument that starts with two dashes. 2147483648 is one
                    // past the largest int and gets the error that names the range.
                    if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{seedText}'.";
                        return false;
                    }

                    options = options with { Seed = seed };
                    break;
                case "--replay":
                    if (!TakeValue(args, ref i, name, inlineValue, out var replayFile, out error))
                    {
                        return false;
                    }

                    options = options with { ReplayFile = replayFile };
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, name, inlineValue, out var path, out error))
                    {
                        return false;
                    }

                    // Only the ending is checked, in any letter case; whether the file can be
                    // written is not tested here.
                    if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot needs the path of a .png file, not '{path}'.";
                        return false;
                    }

                    options = options with { ScreenshotPath = path };
                    break;
                case "--frames":
                    if (!TakeValue(args, ref i, name, inlineValue, out var framesText, out error))
                    {
                        return false;
                    }

                    if (!int.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{framesText}'.";
                        return false;
                    }

                    options = options with { Frames = frames };
                    framesGiven = true;
                    break;
                default:
                    // Quotes the whole argument, not just the name, so a switch wrongly given a
                    // value shows up as it was typed.
                    error = arg.StartsWith('-')
                        ? $"Unknown option '{arg}'."
                        : $"Unexpected argument '{arg}'; this program takes only options.";
                    return false;
            }
        }

        // Checked after the loop so that the order of the options does not matter. The others,
        // such as --seed or --screenshot, may accompany a replay.
        if (options.ReplayFile is not null && (options.Autoplay || options.Stage is not null || options.Server is not null))
        {
            error = "--replay plays a recorded run by itself: it does not go with --autoplay, --stage or --server.";
            return false;
        }

        // Has to wait for the end of the loop too, because --frames may come before --screenshot.
        if (framesGiven && options.ScreenshotPath is null)
        {
            error = "--frames only makes sense together with --screenshot PATH.";
            return false;
        }

        return true;
    }

    /// <summary>What is wrong with the options given the game's content (null when nothing is): checked before anything opens.</summary>
    public string? CheckAgainstContent(int stageCount) =>
        Stage > stageCount ? $"There is no stage {Stage}: the game has {stageCount} stages (--stage 1 to {stageCount})." : null;

    /// <summary>
    /// Gets the value from behind the equals sign or from the next argument. On success the value
    /// is never empty; on failure the error is filled in and the caller only has to return false.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, out string value, out string error)
    {
        error = "";
        // An inline value is taken as it stands and leaves the index alone. It may therefore begin
        // with two dashes, which a separate value may not: "--data-dir=--odd" works, "--data-dir
        // --odd" reports a missing value.
        if (inlineValue is not null)
        {
            value = inlineValue;
        }
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            // Moving the index keeps the loop from reading the value as an option. For "--seed 5
            // --autoplay" it goes from 0 to 1 here, and the loop's own step then lands on
            // "--autoplay" at 2.
            value = args[++i];
        }
        else
        {
            value = "";
            error = $"{name} needs a value.";
            return false;
        }

        // Catches "--seed=" as well as an empty quoted argument, both of which get past the
        // branches above.
        if (value.Length == 0)
        {
            error = $"{name} needs a value.";
            return false;
        }

        return true;
    }
}
