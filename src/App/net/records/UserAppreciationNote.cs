namespace KagemiApp.Networking;

/// <summary>One appreciation note of the list.</summary>
public class UserAppreciationNote
{
    public int id;
    /// <summary>The sword the note is about.</summary>
    public int master_sword_id;
    public string title = "";
    /// <summary>Creation date, shown as it comes.</summary>
    public string created = "";
}
