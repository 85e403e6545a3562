namespace FlumboozleBirds.Game.Replays;

/// <summary>A replay file that is not one, is damaged, or lies beyond the reader's limits. The message says why in one line.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
