namespace KagemiApp.Networking;

/// <summary>GET with the sword id: one sword with its details, directly in the result.</summary>
public static partial class MasterSwordsWithDetail
{
    public const string API = "master-swords/{:id}";

    public sealed class Response : Envelope<MasterSwordWithDetail>
    {
    }
}
