namespace KagemiServer.Accounts;

/// <summary>The body of PUT /api/users/{user_code}.</summary>
internal sealed class ProfileRequest
{
    public string Birthday { get; set; } = "";
    public int Language { get; set; }
    public string Nickname { get; set; } = "";
}
