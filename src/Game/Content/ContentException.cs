namespace FlumboozleBirds.Game.Content;

/// <summary>A content file that cannot be used; the message names the file and what is wrong in it.</summary>
public sealed class ContentException(string message) : Exception(message);
