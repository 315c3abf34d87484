namespace KagemiApp.Networking;

/// <summary>Base of the endpoints' result records: each starts with the server's message, which the app does not show.</summary>
public class MessageResult
{
    public string message = "";
}
