namespace KagemiApp.Networking;

public sealed partial class WebRequest
{
    /// <summary>
    /// Like <see cref="GetBinary(string, Action{WebResponse})"/>, counting the received bytes into
    /// <paramref name="progress"/> as they arrive and failing once the body runs past its expected size.
    /// </summary>
    public static void GetBinary(string uri, DownloadProgress progress, Action<WebResponse>? callback) =>
        Send(HttpMethod.Get, uri, null, JsonType, ReplyBody.Bytes, callback, progress);
}
