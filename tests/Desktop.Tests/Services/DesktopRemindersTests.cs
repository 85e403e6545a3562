/*
 * Checks how DesktopReminders keeps profiles apart: UnitPrefix turns the settings folder into a
 * prefix for systemd units, and Create gives --autoplay and --screenshot runs a scheduler that
 * stays in memory.
 */
using FlumboozleBirds.App;
using FlumboozleBirds.Desktop.Services;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Desktop.Tests.Services;

public sealed class DesktopRemindersTests
{
    [Fact]
    public void Each_settings_folder_has_a_unit_prefix_of_its_own_that_the_scheduler_takes()
    {
        var player = DesktopReminders.UnitPrefix(new DataFolders("/home/ana/.config/flumboozle-birds", "/home/ana/.local/share/flumboozle-birds"));
        var other = DesktopReminders.UnitPrefix(new DataFolders("/tmp/practice", "/tmp/practice"));

        Assert.NotEqual(player, other);
        // Only the second folder differs here, so the prefix must rest on the settings folder
        // alone.
        Assert.Equal(player, DesktopReminders.UnitPrefix(new DataFolders("/home/ana/.config/flumboozle-birds", "/elsewhere")));
        Assert.All([player, other], prefix =>
        {
            Assert.StartsWith(DesktopReminders.UnitPrefixStart, prefix, StringComparison.Ordinal);
            // Building the scheduler is the check: its constructor throws ArgumentException for a
            // prefix it does not accept.
            _ = new SystemdReminderScheduler(new ProcessCommandRunner(), prefix, ["app"], new Log());
        });
    }

    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--screenshot", "/tmp/shot.png")]
    public void The_bot_and_a_picture_run_keep_no_reminders(params string[] arguments)
    {
        // The options come from the real parser, so the test covers what these command lines lead
        // to.
        Assert.True(AppOptions.TryParse(arguments, out var options, out var error), error);

        using var reminders = DesktopReminders.Create(options, new DataFolders("/tmp/x", "/tmp/x"), new Log());

        Assert.IsType<InMemoryReminderScheduler>(reminders.Scheduler);
    }
}
