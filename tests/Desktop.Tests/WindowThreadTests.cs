using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Desktop.Tests;

[Collection(OneWindowAtATime.Name)]
public sealed class WindowThreadTests
{
    [SkippableFact]
    public void A_thread_that_drew_a_window_ends_after_the_window_closed_without_taking_the_process_down()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);

        // Closing the window unloads the GL libraries; a thread that drew ends after that, and whatever
        // per-thread clean-up they left behind must not run into code that is gone.
        for (var window = 0; window < 2; window++)
        {
            var drawer = new Thread(DrawAndClose);
            drawer.Start();
            drawer.Join();
        }

        Thread.Sleep(200);
    }

    private static void DrawAndClose()
    {
        using var host = new DesktopHost(new DesktopHostOptions { FixedStep = 1f / 60f }, new Log());
        host.RunFrames(3);
    }
}
