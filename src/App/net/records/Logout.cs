/*
 * Pairs the sign-out path with its reply, whose result adds nothing to the message.
 */
namespace KagemiApp.Networking;

/// <summary>DELETE: signs out.</summary>
public static partial class Logout
{
    public const string API = "logout";

    public sealed class Response : Envelope<Result>
    {
    }

    public sealed class Result : MessageResult
    {
    }
}
