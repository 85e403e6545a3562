using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Desktop.Services;

/// <summary>
/// Reminders for a session without a scheduler of its own: each is a timer of this process, so a
/// reminder shows only when it falls due while the game runs, and none outlives it.
/// </summary>
public sealed class InProcessReminderScheduler(IDesktopNotifier notifier, TimeProvider time, Log log) : IReminderScheduler, IDisposable
{
    private readonly Dictionary<int, (Reminder Reminder, DateTimeOffset DueAt, ITimer Timer)> _pending = [];

    /// <summary>The reminders still to come, by id, with the moment each is due.</summary>
    public IReadOnlyList<(Reminder Reminder, DateTimeOffset DueAt)> Pending
    {
        get
        {
            lock (_pending)
            {
                return [.. _pending.Values.OrderBy(p => p.Reminder.Id).Select(p => (p.Reminder, p.DueAt))];
            }
        }
    }

    public void CancelAll()
    {
        lock (_pending)
        {
            foreach (var pending in _pending.Values)
            {
                pending.Timer.Dispose();
            }

            _pending.Clear();
        }
    }

    public void Schedule(Reminder reminder)
    {
        lock (_pending)
        {
            if (_pending.Remove(reminder.Id, out var earlier))
            {
                earlier.Timer.Dispose();
            }

            var dueAt = time.GetUtcNow() + reminder.Delay;
            var timer = time.CreateTimer(_ => Deliver(reminder), null, reminder.Delay, Timeout.InfiniteTimeSpan);
            _pending[reminder.Id] = (reminder, dueAt, timer);
        }
    }

    public void Dispose() => CancelAll();

    private void Deliver(Reminder reminder)
    {
        lock (_pending)
        {
            // A reminder cancelled or replaced while its timer was firing stays unshown.
            if (!_pending.TryGetValue(reminder.Id, out var pending) || !ReferenceEquals(pending.Reminder, reminder))
            {
                return;
            }

            _pending.Remove(reminder.Id);
            pending.Timer.Dispose();
        }

        _ = ShowAsync(reminder);
    }

    private async Task ShowAsync(Reminder reminder)
    {
        try
        {
            await notifier.NotifyAsync(reminder.Title, reminder.Text).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            // On a timer's thread nothing may escape: it would end the game.
            log.Warning($"Reminder {reminder.Id} could not be shown: {ex.Message}");
        }
    }
}
