using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Desktop.Services;

/// <summary>
/// Reminders for a session without a scheduler of its own: each is a timer of this process, so a
/// reminder shows only when it falls due while the game runs, and none outlives it.
/// </summary>
public sealed class InProcessReminderScheduler(IDesktopNotifier notifier, TimeProvider time, Log log) : IReminderScheduler, IDisposable
{
    private readonly Dictionary<int, Entry> _pending = [];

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
                pending.Timer?.Dispose();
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
                earlier.Timer?.Dispose();
            }

            var entry = new Entry(reminder, time.GetUtcNow() + reminder.Delay);
            _pending[reminder.Id] = entry;
            entry.Timer = time.CreateTimer(state => Deliver((Entry)state!), entry, reminder.Delay, Timeout.InfiniteTimeSpan);
        }
    }

    public void Dispose() => CancelAll();

    private void Deliver(Entry entry)
    {
        lock (_pending)
        {
            // A timer cancelled or replaced while it was firing shows nothing.
            if (!_pending.TryGetValue(entry.Reminder.Id, out var current) || current != entry)
            {
                return;
            }

            _pending.Remove(entry.Reminder.Id);
            entry.Timer?.Dispose();
        }

        _ = ShowAsync(entry.Reminder);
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

    private sealed class Entry(Reminder reminder, DateTimeOffset dueAt)
    {
        public Reminder Reminder { get; } = reminder;

        public DateTimeOffset DueAt { get; } = dueAt;

        public ITimer? Timer { get; set; }
    }
}
