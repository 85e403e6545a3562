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

    /// <summary>
    /// A scene run and drawn in place of <see cref="Scene"/> while set (a replay watched from a menu); the host's
    /// own scene stands still until it is cleared. Set and cleared from inside a frame; it takes effect at the next step.
    /// </summary>
    IGuestScene? Guest { get; set; }

    void RunFrame();
}
