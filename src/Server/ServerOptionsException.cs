namespace KagemiServer;

/// <summary>Settings the server cannot start with; the message lists each problem with its fix.</summary>
public sealed class ServerOptionsException(string message) : Exception(message);
