using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Hosting;

/// <summary>
/// A second scene a host runs and draws in place of its own while it is the host's <see cref="IGameHost.Guest"/>
/// (a recorded run watched from a menu). The host's own scene stands still meanwhile and goes on where it stood.
/// </summary>
public interface IGuestScene
{
    Scene Scene { get; }

    /// <summary>One step of the host: the guest runs as many frames of its scene as it wants (none while held, several to go fast).</summary>
    void RunStep(float seconds);
}
