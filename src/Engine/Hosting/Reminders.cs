namespace FlumboozleBirds.Engine.Hosting;

/// <summary>A note for the player that the desktop shows <see cref="Delay"/> after it was scheduled.</summary>
/// <param name="Id">The app's own number for it; scheduling an id again replaces the earlier one.</param>
public sealed record Reminder(int Id, string Title, string Text, TimeSpan Delay);

/// <summary>
/// Keeps the app's reminders with the platform. A failure is logged by the scheduler and never
/// thrown: a reminder that cannot be kept must not stop the game.
/// </summary>
public interface IReminderScheduler
{
    /// <summary>Cancels every reminder this app scheduled, and nothing else.</summary>
    void CancelAll();

    void Schedule(Reminder reminder);
}

/// <summary>Shows a notification on the desktop now; a failure is logged, never thrown.</summary>
public interface IDesktopNotifier
{
    Task NotifyAsync(string title, string text);
}

/// <summary>Reminders kept in memory for a host without a desktop: the ones pending, in the order they were scheduled.</summary>
public sealed class InMemoryReminderScheduler : IReminderScheduler
{
    private readonly List<Reminder> _pending = [];

    public IReadOnlyList<Reminder> Pending => _pending;

    public void CancelAll() => _pending.Clear();

    public void Schedule(Reminder reminder)
    {
        _pending.RemoveAll(pending => pending.Id == reminder.Id);
        _pending.Add(reminder);
    }
}
