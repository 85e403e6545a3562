using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Hosting;

/// <summary>
/// What a game runs on, the window or the headless host alike: the scene it is built in, the log,
/// the platform's services and a seat for whatever plays in the player's place. The host runs the frames.
/// </summary>
public interface IGameHost
{
    Log Log { get; }

    Scene Scene { get; }

    IPlatformServices Platform { get; }

    /// <summary>Something that adds input every frame after the host's own (a bot); null for none.</summary>
    IInputSource? InputDriver { get; set; }

    void RunFrame();

    void RunFrames(int count);
}
