/*
 * Pairs the catalog path with its reply; the sword array is null when the reply lacks it.
 */
namespace KagemiApp.Networking;

/// <summary>GET: the sword catalog.</summary>
public static partial class MasterSwords
{
    public const string API = "master-swords";

    public sealed class Response : Envelope<Result>
    {
    }

    public sealed class Result : MessageResult
    {
        public MasterSword[]? master_swords;
    }
}
