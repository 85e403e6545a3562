namespace FlumboozleBirds.Server.Startup;

/// <summary>
/// The server cannot start with its settings or its files as they are. The message is one line for the operator: what
/// is wrong, with which file or setting, and what to do about it.
/// </summary>
public sealed class StartupFailedException(string message, Exception? cause = null) : Exception(message, cause);
