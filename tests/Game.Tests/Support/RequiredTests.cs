using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Backend;

namespace FlumboozleBirds.Game.Tests.Support;

public sealed class RequiredTests
{
    [Fact]
    public void A_log_in_without_the_account_managers_in_the_scene_is_logged_once_in_the_one_text_and_goes_no_further()
    {
        var logged = new MemoryLogSink();
        var log = new Log();
        log.AddSink(logged);
        var host = new HeadlessHost(log: log);
        host.Scene.CreateObject("DirectLogin").AddComponent(new DirectLogin());

        host.RunFrames(3);

        Assert.Equal(["DirectLogin: the Backend_AuthenticationManager is missing."], logged.AtLeast(LogLevel.Error).Select(e => e.Message));
    }
}
