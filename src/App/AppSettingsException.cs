namespace KagemiApp;

/// <summary>The build's settings cannot be used; the message says what to change and where.</summary>
public sealed class AppSettingsException(string message) : Exception(message)
{
}
