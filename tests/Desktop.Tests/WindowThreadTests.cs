using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Desktop.Tests;

[Collection(OneWindowAtATime.Name)]
public sealed class WindowThreadTests
{
    [SkippableFact]
    public void A_thread_that_drew_a_window_ends_after_the_window_closed_without_taking_the_process_down()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);

        // The software renderer leaves clean-up behind on a thread that drew; it runs when that thread
        // ends, which is after the window closed. Without the driver kept loaded, that crashes the process.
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
