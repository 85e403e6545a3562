using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Hosting;

/// <summary>
/// What a game runs on, the window or the headless host alike: the scene it is built in, the
/// platform's services, a seat for whatever plays in the player's place, and the frame.
/// </summary>
public interface IGameHost
{
    Scene Scene { get; }

    IPlatformServices Platform { get; }

    /// <summary>Something that adds input every frame after the host's own (a bot); null for none.</summary>
    IInputSource? InputDriver { get; set; }

    void RunFrame();
}
