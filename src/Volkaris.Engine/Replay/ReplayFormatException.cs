namespace Volkaris.Engine.Replay;

/// <summary>A replay file that cannot be read, with what is wrong and where.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
