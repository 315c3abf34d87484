namespace KagemiServer.Bench;

/// <summary>What one side of the comparison is asked: an address and the headers each request carries.</summary>
internal sealed record LoadTarget(Uri Server, string Path, Action<HttpRequestMessage> Headers);
