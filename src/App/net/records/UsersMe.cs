namespace KagemiApp.Networking;

/// <summary>GET: the signed-in user's own record.</summary>
public static partial class UsersMe
{
    public const string API = "users/me";

    public sealed class Response : Envelope<Result>
    {
    }

    public sealed class Result : MessageResult
    {
        /// <summary>The user's chosen sword; none when there is none.</summary>
        public UserMe? user_sword;
    }
}
