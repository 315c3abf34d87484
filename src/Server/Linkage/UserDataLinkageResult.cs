namespace KagemiServer.Linkage;

/// <summary>The id and password to enter on the other device; the password is handed out once.</summary>
internal sealed record UserDataLinkageResult(string Message, string UserCode, string DataLinkagePassword);
