using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Support;

/// <summary>Holds the test-mode switch that lets diagnostic lines through.</summary>
public sealed class GameSettingsManager : Singleton<GameSettingsManager>
{
    public bool IsTestMode { get; set; }
}
