namespace KagemiServer.Linkage;

/// <summary>The body of POST /api/user-data-linkage/confirm: the id and password as typed.</summary>
internal sealed class LinkageConfirmRequest
{
    public string UserCode { get; set; } = "";
    public string DataLinkagePassword { get; set; } = "";
}
