/*
 * Describes the command line as tables: lines that parse and the options they give, lines that are
 * refused and the reason, and the options the help must mention. Checking happens in two steps.
 * TryParse judges the arguments alone, and CheckAgainstContent later compares the stage with the
 * number of stages the content has. A new option needs a row in the accepted, refused and help
 * tables to be covered.
 */
using FlumboozleBirds.App;

namespace FlumboozleBirds.Desktop.Tests;

public sealed class AppOptionsTests
{
    /// <summary>
    /// Each row pairs the arguments with the complete options expected, so a row also claims that
    /// nothing else changed from the defaults. The rows fix some less obvious rules: a value may
    /// follow a space or an equals sign, "--data-dir=/tmp/a=b" is cut at the first equals sign
    /// only, "-7" is a value and not an option, and a repeated option takes its last value, as
    /// "--seed 1 --seed 2" gives 2.
    /// </summary>
    public static TheoryData<string[], AppOptions> Accepted => new()
    {
        { [], new AppOptions() },
        { ["--help"], new AppOptions { ShowHelp = true } },
        { ["-h"], new AppOptions { ShowHelp = true } },
        { ["--version"], new AppOptions { ShowVersion = true } },
        { ["--data-dir", "/tmp/birds"], new AppOptions { DataDir = "/tmp/birds" } },
        { ["--data-dir=/tmp/a=b"], new AppOptions { DataDir = "/tmp/a=b" } },
        { ["--seed", "42"], new AppOptions { Seed = 42 } },
        { ["--seed", "-7"], new AppOptions { Seed = -7 } },
        { ["--seed=2147483647"], new AppOptions { Seed = int.MaxValue } },
        { ["--screenshot", "shot.png"], new AppOptions { ScreenshotPath = "shot.png" } },
        { ["--screenshot", "s.png", "--frames", "30"], new AppOptions { ScreenshotPath = "s.png", Frames = 30 } },
        { ["--frames=5", "--screenshot=s.png"], new AppOptions { ScreenshotPath = "s.png", Frames = 5 } },
        { ["--seed", "1", "--seed", "2"], new AppOptions { Seed = 2 } },
        { ["--autoplay", "--test-mode"], new AppOptions { Autoplay = true, TestMode = true } },
        { ["--stage", "12"], new AppOptions { Stage = 12 } },
        { ["--server", "https://birds.example:8443/"], new AppOptions { Server = new Uri("https://birds.example:8443/") } },
        { ["--data-dir", "d", "--seed", "3", "--help"], new AppOptions { DataDir = "d", Seed = 3, ShowHelp = true } },
        { ["--fullscreen"], new AppOptions { Fullscreen = true } },
        { ["--reduced-motion"], new AppOptions { ReducedMotion = true } },
        { ["--palette", "colour-blind"], new AppOptions { ColourBlindPalette = true } },
        { ["--palette=standard"], new AppOptions { ColourBlindPalette = false } },
        { ["--palette", "standard", "--palette", "colour-blind"], new AppOptions { ColourBlindPalette = true } },
        { ["--replay", "best-arcade.fbreplay"], new AppOptions { ReplayFile = "best-arcade.fbreplay" } },
        { ["--replay=r.fbreplay", "--screenshot", "s.png"], new AppOptions { ReplayFile = "r.fbreplay", ScreenshotPath = "s.png" } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepted_command_lines(string[] args, AppOptions expected)
    {
        // The parser's error is passed as the assertion's message, so a wrongly refused row shows
        // the reason.
        Assert.True(AppOptions.TryParse(args, out var options, out var error), error);
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// The second value is a part of the message, not all of it. Switches such as --fullscreen take
    /// no value, so "--fullscreen=no" is an unknown option as a whole. An option followed by
    /// another option lacks its value, as in "--seed --help". 99999999999 is refused because it
    /// exceeds the int maximum of 2147483647. Palette names are case-sensitive, and --replay
    /// excludes --autoplay and --stage whichever comes first.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--windowed" }, "Unknown option '--windowed'")]
    [InlineData(new[] { "--fullscreen=no" }, "Unknown option '--fullscreen=no'")]
    [InlineData(new[] { "--reduced-motion=1" }, "Unknown option '--reduced-motion=1'")]
    [InlineData(new[] { "--palette" }, "--palette needs a value")]
    [InlineData(new[] { "--palette", "mono" }, "--palette needs colour-blind or standard, not 'mono'")]
    [InlineData(new[] { "--palette", "Colour-Blind" }, "not 'Colour-Blind'")]
    [InlineData(new[] { "-x" }, "Unknown option '-x'")]
    [InlineData(new[] { "play" }, "Unexpected argument 'play'")]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "--help" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "twelve" }, "'twelve'")]
    [InlineData(new[] { "--seed", "99999999999" }, "'99999999999'")]
    [InlineData(new[] { "--seed", "1.5" }, "'1.5'")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir needs a value")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a value")]
    [InlineData(new[] { "--screenshot", "s.png", "--frames", "0" }, "at least 1")]
    [InlineData(new[] { "--screenshot", "s.png", "--frames", "-3" }, "at least 1")]
    [InlineData(new[] { "--frames", "10" }, "--frames only makes sense together with --screenshot")]
    [InlineData(new[] { "--help=yes" }, "Unknown option '--help=yes'")]
    [InlineData(new[] { "--server", "ftp://birds.example" }, "http or https")]
    [InlineData(new[] { "--server", "birds.example" }, "http or https")]
    [InlineData(new[] { "--autoplay=yes" }, "Unknown option '--autoplay=yes'")]
    [InlineData(new[] { "--version=2" }, "Unknown option '--version=2'")]
    [InlineData(new[] { "--stage", "0" }, "at least 1")]
    [InlineData(new[] { "--stage", "two" }, "'two'")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot needs the path of a .png file, not 'shot.jpg'")]
    [InlineData(new[] { "--screenshot", "shots/" }, ".png file")]
    [InlineData(new[] { "--replay" }, "--replay needs a value")]
    [InlineData(new[] { "--replay", "r.fbreplay", "--autoplay" }, "--replay plays a recorded run by itself")]
    [InlineData(new[] { "--stage", "2", "--replay", "r.fbreplay" }, "--replay plays a recorded run by itself")]
    public void Refused_command_lines_say_why(string[] args, string because)
    {
        Assert.False(AppOptions.TryParse(args, out _, out var error));
        Assert.Contains(because, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--seed")]
    [InlineData("--screenshot")]
    [InlineData("--frames")]
    [InlineData("--help")]
    [InlineData("--server")]
    [InlineData("--autoplay")]
    [InlineData("--test-mode")]
    [InlineData("--stage")]
    [InlineData("--fullscreen")]
    [InlineData("--palette")]
    [InlineData("--reduced-motion")]
    [InlineData("--replay")]
    public void Help_explains_every_option(string option)
    {
        // Only the option's name is looked for, so the wording of the help can change freely.
        Assert.Contains(option, AppOptions.HelpText, StringComparison.Ordinal);
    }

    /// <summary>
    /// The upper bound is inclusive: with 12 stages, 12 passes and 13 is refused. A null reason
    /// means the line must be accepted, which includes the line without --stage.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 12, null)]
    [InlineData(new[] { "--stage", "1" }, 12, null)]
    [InlineData(new[] { "--stage", "12" }, 12, null)]
    [InlineData(new[] { "--stage", "13" }, 12, "There is no stage 13: the game has 12 stages")]
    [InlineData(new[] { "--stage", "99" }, 12, "There is no stage 99: the game has 12 stages")]
    [InlineData(new[] { "--stage", "2" }, 1, "There is no stage 2: the game has 1 stages")]
    public void Stages_are_checked_against_the_content(string[] args, int stageCount, string? because)
    {
        // Even stage 99 has to parse, since the parser does not know how many stages there are.
        Assert.True(AppOptions.TryParse(args, out var options, out var error), error);

        // Null stands for no objection; otherwise the result is the message for the player.
        var refused = options.CheckAgainstContent(stageCount);

        if (because is null)
        {
            Assert.Null(refused);
        }
        else
        {
            Assert.NotNull(refused);
            // Only the start is compared, so the message may go on after the stage count.
            Assert.StartsWith(because, refused, StringComparison.Ordinal);
        }
    }
}
