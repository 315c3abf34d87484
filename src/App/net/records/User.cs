namespace KagemiApp.Networking;

/// <summary>An account.</summary>
public sealed class User
{
    /// <summary>The account's public code; stored, and shown as the linkage id.</summary>
    public string user_code = "";
    public string nickname = "";
    /// <summary>The account's language code, as last set with the nickname.</summary>
    public int language;
}
