namespace Kagemi.Engine;

/// <summary>No browser could be started for the web views; the message says what to install or set.</summary>
public sealed class WebBrowserUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
