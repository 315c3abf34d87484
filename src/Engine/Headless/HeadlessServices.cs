namespace Kagemi.Engine;

/// <summary>Platform services for tests: a storage folder of the test's choosing and a recorded browser.</summary>
public sealed class HeadlessServices(string storageRoot) : IPlatformServices
{
    public string StorageRoot { get; } = storageRoot;
    public string ClipboardText { get; set; } = "";
    public string SystemLanguage { get; set; } = "Japanese";
    public string OperatingSystem { get; set; } = "Linux (headless test host)";
    public string DeviceModel { get; set; } = "Headless";
    public string DeviceName { get; set; } = "test-device";
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Addresses handed to the browser, in order.</summary>
    public List<string> OpenedUrls { get; } = new();

    public bool OpenExternal(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }
}
