using FlumboozleBirds.Engine.Audio;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Randomness;

namespace FlumboozleBirds.Engine.Scenes;

/// <summary>What a host hands a scene: the log, randomness, input, audio and text measuring.</summary>
public sealed record SceneServices(
    Log Log,
    SeededRandom Random,
    IInputSource Input,
    IAudioDevice Audio,
    ITextMeasurer TextMeasurer);
