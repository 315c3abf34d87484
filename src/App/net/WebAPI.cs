namespace KagemiApp.Networking;

/// <summary>The REST client of the app's server.</summary>
public static class WebAPI
{
    private static bool reviewVersion;

    /// <summary>
    /// True once a reply has shown that this app is newer than the version the production server
    /// announces; from then on the app talks to the review environment. It stays on until the process ends.
    /// </summary>
    public static bool ReviewVersion => reviewVersion;

    /// <summary>Switches to the review environment; the reply judgement calls it.</summary>
    internal static void EnterReviewVersion() => reviewVersion = true;
}
