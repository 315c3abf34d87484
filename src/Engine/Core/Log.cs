namespace Kagemi.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The app log: a file under the storage directory when one is set, and a listener for tests.</summary>
public static class Log
{
    private static readonly object gate = new();
    private static string? filePath;

    /// <summary>Every line written, for whoever wants to watch (tests, the console in development).</summary>
    public static event Action<LogLevel, string>? Written;

    public static void SetFile(string? path)
    {
        lock (gate)
        {
            filePath = path;
            if (path != null) Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Written?.Invoke(level, message);
        lock (gate)
        {
            if (filePath == null) return;
            try { File.AppendAllText(filePath, $"{DateTime.Now:O} [{level}] {message}\n"); }
            catch (IOException) { /* a log that cannot be written must not take the app down */ }
            catch (UnauthorizedAccessException) { }
        }
    }
}
