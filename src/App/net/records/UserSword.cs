namespace KagemiApp.Networking;

/// <summary>One sword in the user's collection.</summary>
public sealed class UserSword
{
    /// <summary>The user-sword id.</summary>
    public int id;
    /// <summary>The catalog sword (<see cref="MasterSword.id"/>) it belongs to.</summary>
    public int master_sword_id;
}
