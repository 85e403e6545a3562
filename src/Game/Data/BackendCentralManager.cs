using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Data;

/// <summary>Marks the scene as one that talks to the game backend; it holds nothing.</summary>
public sealed class BackendCentralManager : Singleton<BackendCentralManager>
{
}
