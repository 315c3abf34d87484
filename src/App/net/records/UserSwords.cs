namespace KagemiApp.Networking;

/// <summary>GET: the swords in the user's collection.</summary>
public static partial class UserSwords
{
    public const string API = "user-swords";

    public sealed class Response : Envelope<Result>
    {
    }

    public sealed class Result : MessageResult
    {
        public UserSword[]? user_swords;
    }
}
