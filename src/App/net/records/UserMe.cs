namespace KagemiApp.Networking;

/// <summary>The user's chosen sword.</summary>
public sealed class UserMe
{
    /// <summary>The user-sword id.</summary>
    public int id;
    public MasterSwordWithDetail? master_sword;
}
