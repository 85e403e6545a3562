using System.Globalization;
using System.Text;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Desktop.Services;

/// <summary>
/// Reminders kept by the user's systemd: each is a transient timer unit (systemd-run --user) that
/// runs the reminder command when due, whether the game runs then or not. Every unit's name starts
/// with <see cref="UnitPrefix"/>, so cancelling stops exactly this profile's reminders. The commands
/// run one after another on a worker, so the game never waits on them.
/// </summary>
public sealed class SystemdReminderScheduler : IReminderScheduler
{
    private readonly ICommandRunner _runner;
    private readonly IReadOnlyList<string> _reminderCommand;
    private readonly Log _log;
    private readonly Lock _queueLock = new();
    private Task _queue = Task.CompletedTask;

    /// <param name="unitPrefix">The start of every unit name of ours: letters, digits and dashes.</param>
    /// <param name="reminderCommand">The program and arguments that show a reminder; the title and text follow, each in base64.</param>
    public SystemdReminderScheduler(ICommandRunner runner, string unitPrefix, IReadOnlyList<string> reminderCommand, Log log)
    {
        if (unitPrefix.Length == 0 || !unitPrefix.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
        {
            throw new ArgumentException("A unit prefix is made of letters, digits and dashes.", nameof(unitPrefix));
        }

        if (reminderCommand.Count == 0)
        {
            throw new ArgumentException("The reminder command needs at least its program.", nameof(reminderCommand));
        }

        _runner = runner;
        UnitPrefix = unitPrefix;
        _reminderCommand = reminderCommand;
        _log = log;
    }

    public string UnitPrefix { get; }

    /// <summary>Done when every command asked for so far has run.</summary>
    public Task Idle
    {
        get
        {
            lock (_queueLock)
            {
                return _queue;
            }
        }
    }

    /// <summary>True when this session has a user systemd that answers.</summary>
    public static bool IsAvailable(ICommandRunner runner) =>
        runner.Run("systemctl", ["--user", "show-environment"]).Succeeded;

    /// <summary>The unit name of the reminder with this id (the timer and its service share it).</summary>
    public string UnitName(int id) => UnitPrefix + "-" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>systemctl matches the pattern against our loaded timers itself; no shell sees it.</summary>
    public IReadOnlyList<string> CancelAllArguments() => ["--user", "stop", "--", UnitPrefix + "-*.timer"];

    public IReadOnlyList<string> ScheduleArguments(Reminder reminder)
    {
        var seconds = Math.Max(1L, (long)Math.Ceiling(reminder.Delay.TotalSeconds));
        List<string> arguments =
        [
            "--user",
            "--quiet",
            "--collect",
            "--unit=" + UnitName(reminder.Id),
            "--description=Flumboozle Birds reminder " + reminder.Id.ToString(CultureInfo.InvariantCulture),
            "--on-active=" + seconds.ToString(CultureInfo.InvariantCulture) + "s",
            "--timer-property=AccuracySec=1s",
            "--timer-property=RemainAfterElapse=no",
            "--",
        ];
        arguments.AddRange(_reminderCommand);
        // systemd expands $ and % in a unit's command line; base64 carries any text through untouched.
        arguments.Add(Convert.ToBase64String(Encoding.UTF8.GetBytes(reminder.Title)));
        arguments.Add(Convert.ToBase64String(Encoding.UTF8.GetBytes(reminder.Text)));
        return arguments;
    }

    public void CancelAll() => Enqueue("systemctl", CancelAllArguments(), "cancel the reminders", allowed: NoUnitsLoaded);

    public void Schedule(Reminder reminder) => Enqueue("systemd-run", ScheduleArguments(reminder), $"schedule reminder {reminder.Id}");

    // Stopping a pattern that matches nothing is no failure: there was nothing to cancel.
    private static bool NoUnitsLoaded(CommandResult result) => result.ExitCode == 5;

    private void Enqueue(string program, IReadOnlyList<string> arguments, string what, Func<CommandResult, bool>? allowed = null)
    {
        lock (_queueLock)
        {
            _queue = _queue.ContinueWith(
                _ =>
                {
                    var result = _runner.Run(program, arguments);
                    if (!result.Succeeded && allowed?.Invoke(result) != true)
                    {
                        _log.Warning($"Could not {what} with {program} (exit {result.ExitCode}): {result.Error}");
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
        }
    }
}
