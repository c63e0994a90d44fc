namespace Timberhold.Desktop;

/// <summary>No window with the OpenGL the game draws with could be opened: a plain reason for the player, not a fault in the game.</summary>
public sealed class WindowUnavailableException(string reason) : Exception(reason);
