namespace KagemiApp.Networking;

/// <summary>PUT with the user-sword id: switches the sword's exhibition as the user's own.</summary>
public static partial class UserSwordsFavored
{
    public const string API = "user-swords/{:id}/favored";

    /// <summary>Sent as {}.</summary>
    public sealed class Request
    {
    }

    public sealed class Response : Envelope<Result>
    {
    }

    public sealed class Result : MessageResult
    {
    }
}
