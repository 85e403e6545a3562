/*
 * Tests InProcessReminderScheduler on a fake clock and SystemdReminderScheduler on
 * FakeUserSystemd, which keeps the loaded timers in a dictionary. Start plays one start of the
 * app, cancelling what is there and scheduling Set, and calling it twice shows whether reminders
 * pile up. In-process tests move the clock with Advance and then look at what the notifier was
 * given. Systemd tests await Idle before they look at the commands or timers, because the
 * scheduler works through its commands in the background.
 */
using System.Text;
using FlumboozleBirds.Desktop.Services;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using Microsoft.Extensions.Time.Testing;

namespace FlumboozleBirds.Desktop.Tests.Services;

/// <summary>Both schedulers across two starts of the app: one set of reminders is left, timed from the second start.</summary>
public sealed class ReminderSchedulerTests
{
    /// <summary>
    /// The delays lie far apart, so a test can let the first fall due while the other two stay
    /// pending.
    /// </summary>
    private static readonly Reminder[] Set =
    [
        new(0, "Flumboozle Birds", "first", TimeSpan.FromSeconds(60)),
        new(1, "Flumboozle Birds", "second", TimeSpan.FromSeconds(600)),
        new(2, "Flumboozle Birds", "third", TimeSpan.FromSeconds(6000)),
    ];

    private static void Start(IReminderScheduler scheduler)
    {
        // Cancelling comes first: without it the second start would ask systemd for unit names
        // that are still loaded and be refused.
        scheduler.CancelAll();
        foreach (var reminder in Set)
        {
            scheduler.Schedule(reminder);
        }
    }

    [Fact]
    public void In_process_two_starts_leave_one_set_due_from_the_second_and_only_it_is_shown()
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        var shown = new RecordingNotifier();
        using var scheduler = new InProcessReminderScheduler(shown, time, new Log());
        Start(scheduler);
        time.Advance(TimeSpan.FromSeconds(30));
        var secondStart = time.GetUtcNow();

        Start(scheduler);

        // The second start is at 12:00:30, so the three are due at 12:01:30, 12:10:30 and
        // 13:40:30.
        Assert.Equal(Set.Select(r => (r, secondStart + r.Delay)), scheduler.Pending);
        // The first set's first reminder falls due here; only the second set's counts.
        time.Advance(TimeSpan.FromSeconds(45));
        // The clock stands 75 seconds after the first start: its 60 second reminder would have
        // shown by now, while the second start's is due at 90.
        Assert.Empty(shown.Shown);
        // Reaches 90 seconds exactly, so a reminder is shown at its due moment and not only after
        // it.
        time.Advance(TimeSpan.FromSeconds(15));
        Assert.Equal([("Flumboozle Birds", "first")], shown.Shown);
        Assert.Equal([1, 2], scheduler.Pending.Select(p => p.Reminder.Id));
    }

    [Fact]
    public void In_process_scheduling_an_id_again_replaces_it()
    {
        var time = new FakeTimeProvider();
        var shown = new RecordingNotifier();
        using var scheduler = new InProcessReminderScheduler(shown, time, new Log());
        scheduler.Schedule(new Reminder(0, "T", "old", TimeSpan.FromSeconds(10)));
        scheduler.Schedule(new Reminder(0, "T", "new", TimeSpan.FromSeconds(20)));

        // Goes past both due times, 10 and 20 seconds; had the old timer survived, "old" would be
        // in the list as well.
        time.Advance(TimeSpan.FromSeconds(30));

        Assert.Equal([("T", "new")], shown.Shown);
    }

    [Fact]
    public void A_notifier_that_throws_is_logged_on_the_timers_thread_and_the_next_reminder_still_comes()
    {
        var time = new FakeTimeProvider();
        var log = new Log();
        var logged = new MemoryLogSink();
        log.AddSink(logged);
        var notifier = new ThrowingOnceNotifier();
        using var scheduler = new InProcessReminderScheduler(notifier, time, log);
        scheduler.Schedule(new Reminder(0, "T", "breaks", TimeSpan.FromSeconds(1)));
        scheduler.Schedule(new Reminder(1, "T", "comes", TimeSpan.FromSeconds(2)));

        // One step covers both reminders, so the second must come through although the first one's
        // callback failed.
        time.Advance(TimeSpan.FromSeconds(3));

        // The logged message holds the reminder's id and the text of the exception.
        Assert.Contains(logged.Entries, e => e.Message == "Reminder 0 could not be shown: the bus broke");
        Assert.Equal(["comes"], notifier.Shown);
    }

    [Fact]
    public async Task Systemd_two_starts_leave_exactly_the_second_starts_timers()
    {
        // Both schedulers share this one systemd, as two starts of the app on one machine do.
        var systemd = new FakeUserSystemd();
        const string prefix = "flumboozle-birds-reminder-abcd1234";
        string[] command = ["/opt/flumboozle/FlumboozleBirds", "--show-reminder"];

        var first = new SystemdReminderScheduler(systemd, prefix, command, new Log());
        Start(first);
        // Waits until the first start's commands are done; otherwise some could land in the list
        // after it is cleared.
        await first.Idle;
        systemd.Commands.Clear();
        // A new scheduler knows nothing of the first one's timers and can find them only by the
        // shared prefix.
        var second = new SystemdReminderScheduler(systemd, prefix, command, new Log());
        Start(second);
        await second.Idle;

        Assert.Equal([$"{prefix}-0", $"{prefix}-1", $"{prefix}-2"], systemd.Timers.Keys.Order());
        // One stop clears the whole set, and it has to come before the three runs that use the
        // same names again.
        Assert.Equal(["systemctl", "systemd-run", "systemd-run", "systemd-run"], systemd.Commands.Select(c => c.Program));
        // The pattern matches units such as flumboozle-birds-reminder-abcd1234-0.timer, and the --
        // keeps it from being read as an option.
        Assert.Equal(["--user", "stop", "--", prefix + "-*.timer"], systemd.Commands[0].Arguments);
        // Commands[2] is reminder 1, after the stop and reminder 0. Its 600 seconds become
        // --on-active=600s, and what follows the -- is the app's command with title and text in
        // Base64.
        Assert.Equal(
            ["--user", "--quiet", "--collect", $"--unit={prefix}-1", "--description=Flumboozle Birds reminder 1", "--on-active=600s",
             "--timer-property=AccuracySec=1s", "--timer-property=RemainAfterElapse=no", "--",
             "/opt/flumboozle/FlumboozleBirds", "--show-reminder", Base64("Flumboozle Birds"), Base64("second")],
            systemd.Commands[2].Arguments);
    }

    [Fact]
    public async Task Systemd_cancel_leaves_units_of_another_profile_and_of_other_programs()
    {
        var systemd = new FakeUserSystemd();
        // Loaded beforehand: a timer with the same start but another profile's code, and one that
        // has nothing to do with the game. The cancel pattern must match neither.
        systemd.Timers["flumboozle-birds-reminder-ffff0000-0"] = [];
        systemd.Timers["backup-nightly"] = [];
        var scheduler = new SystemdReminderScheduler(systemd, "flumboozle-birds-reminder-abcd1234", ["app"], new Log());

        Start(scheduler);
        scheduler.CancelAll();
        await scheduler.Idle;

        // The scheduler's own three timers were added and stopped again, so just the two from
        // before remain.
        Assert.Equal(["backup-nightly", "flumboozle-birds-reminder-ffff0000-0"], systemd.Timers.Keys.Order());
    }

    [Theory]
    [InlineData("Save 50% on $HOME today")]
    [InlineData("quote ' and \" and `date` and ; rm -rf ~")]
    [InlineData("línea\nnueva ✓")]
    public void Systemd_carries_any_text_through_in_one_argument_free_of_expansion_characters(string text)
    {
        var scheduler = new SystemdReminderScheduler(new FakeUserSystemd(), "p", ["app"], new Log());

        var arguments = scheduler.ScheduleArguments(new Reminder(3, "Flumboozle Birds", text, TimeSpan.FromSeconds(5)));

        // The text is the last argument, after the title.
        var carried = arguments[^1];
        // Base64 uses letters, digits, +, / and =, so nothing is left for systemd to expand or for
        // a space or line break to split.
        Assert.DoesNotContain(carried, c => c is '$' or '%' or ' ' or '\n');
        Assert.Equal(text, Encoding.UTF8.GetString(Convert.FromBase64String(carried)));
    }

    [Fact]
    public async Task A_failing_systemd_run_is_logged_and_does_not_stop_the_rest()
    {
        var systemd = new FakeUserSystemd { FailRun = true };
        var log = new Log();
        var logged = new MemoryLogSink();
        log.AddSink(logged);
        var scheduler = new SystemdReminderScheduler(systemd, "p", ["app"], log);

        Start(scheduler);
        await scheduler.Idle;

        // Each of the three reminders is tried and gets its own warning, so one failure does not
        // end the queue.
        Assert.Equal(3, logged.AtLeast(LogLevel.Warning).Count(e => e.Message.StartsWith("Could not schedule reminder", StringComparison.Ordinal)));
        Assert.Empty(systemd.Timers);
    }

    /// <summary>
    /// The prefix becomes part of a pattern for systemctl stop: "x*" would give "x*-*.timer", which
    /// also matches a foreign unit such as xbackup-nightly.timer.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../evil")]
    [InlineData("a b")]
    [InlineData("x*")]
    public void A_unit_prefix_that_could_match_other_units_is_refused(string prefix)
    {
        // The constructor itself throws, so no command can run with such a prefix.
        Assert.Throws<ArgumentException>(() => new SystemdReminderScheduler(new FakeUserSystemd(), prefix, ["app"], new Log()));
    }

    private static string Base64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    private sealed class RecordingNotifier : IDesktopNotifier
    {
        public List<(string Title, string Text)> Shown { get; } = [];

        public Task NotifyAsync(string title, string text)
        {
            // Notifications can come from timer threads, and List does not allow adding from
            // several at once.
            lock (Shown)
            {
                Shown.Add((title, text));
            }

            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// Fails on its first call and records the text of later ones, to show that the scheduler
    /// outlives a broken notifier.
    /// </summary>
    private sealed class ThrowingOnceNotifier : IDesktopNotifier
    {
        private bool _thrown;

        public List<string> Shown { get; } = [];

        public Task NotifyAsync(string title, string text)
        {
            if (!_thrown)
            {
                // Set before the throw, or each later call would fail too.
                _thrown = true;
                throw new InvalidOperationException("the bus broke");
            }

            Shown.Add(text);
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// The part of a user systemd the scheduler uses: systemd-run refuses a unit name that is loaded,
    /// systemctl stop takes a glob pattern of loaded timers.
    /// </summary>
    private sealed class FakeUserSystemd : ICommandRunner
    {
        /// <summary>
        /// Keyed by unit name without the .timer ending; the value is the whole argument list of
        /// the systemd-run call that made it.
        /// </summary>
        public Dictionary<string, IReadOnlyList<string>> Timers { get; } = [];

        /// <summary>
        /// Holds each call in order, failed ones included, so tests can check the sequence as well
        /// as the outcome.
        /// </summary>
        public List<(string Program, IReadOnlyList<string> Arguments)> Commands { get; } = [];

        /// <summary>
        /// Makes systemd-run fail while systemctl stop goes on working.
        /// </summary>
        public bool FailRun { get; init; }

        public CommandResult Run(string program, IReadOnlyList<string> arguments)
        {
            Commands.Add((program, arguments));
            // Matches just this form of four arguments; a stop written differently falls through
            // to the error at the end.
            if (program == "systemctl" && arguments is ["--user", "stop", "--", var pattern])
            {
                // Splits the pattern at its star: "p-*.timer" gives "p-" and ".timer", so the key
                // "p-0", compared as "p-0.timer", is removed.
                var star = pattern.IndexOf('*', StringComparison.Ordinal);
                var (start, end) = (pattern[..star], pattern[(star + 1)..]);
                // ToList settles the matches before Remove changes the dictionary they come from.
                foreach (var unit in Timers.Keys.Where(u => (u + ".timer").StartsWith(start, StringComparison.Ordinal) && (u + ".timer").EndsWith(end, StringComparison.Ordinal)).ToList())
                {
                    Timers.Remove(unit);
                }

                // Stopping succeeds even when no timer matched, as on a first start.
                return new CommandResult(0, string.Empty);
            }

            if (program == "systemd-run" && !FailRun && arguments.FirstOrDefault(a => a.StartsWith("--unit=", StringComparison.Ordinal)) is { } unitArgument)
            {
                var unit = unitArgument["--unit=".Length..];
                // A name that is already loaded is refused and the earlier timer stays, so a start
                // that failed to cancel first would show up as an error.
                if (!Timers.TryAdd(unit, arguments))
                {
                    return new CommandResult(1, $"Failed to start transient timer unit: Unit {unit}.timer was already loaded or has a fragment file.");
                }

                return new CommandResult(0, string.Empty);
            }

            // Reached by unknown programs and argument forms, and by systemd-run when FailRun is
            // set.
            return new CommandResult(1, "unknown command");
        }
    }
}
