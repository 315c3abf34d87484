namespace KagemiApp.Networking;

/// <summary>One bonus item of the vault.</summary>
public sealed class MasterPurchaseBenefit
{
    public int id;
    /// <summary>Title; the vault's keyword filter searches it.</summary>
    public string name = "";
    /// <summary>Description; the filter searches it too.</summary>
    public string detail = "";
    public string thumbnail_url = "";
    /// <summary>Empty when the item has no content.</summary>
    public string content_url = "";
    /// <summary>1 an image, 2 a video; any other value shows neither.</summary>
    public int content_type;
}
