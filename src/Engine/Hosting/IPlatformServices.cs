namespace Kagemi.Engine;

/// <summary>What the operating system tells and does for the app.</summary>
public interface IPlatformServices
{
    /// <summary>The app's own writable folder (created on demand).</summary>
    string StorageRoot { get; }
    string ClipboardText { get; set; }
    /// <summary>Hands an address to the system's browser; true when it was handed over.</summary>
    bool OpenExternal(string url);
    /// <summary>The system language as one English word ("Japanese", "English", "Unknown").</summary>
    string SystemLanguage { get; }
    string OperatingSystem { get; }
    string DeviceModel { get; }
    string DeviceName { get; }
    NetworkReachability Reachability { get; }
}
