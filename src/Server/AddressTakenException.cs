namespace KagemiServer;

/// <summary>
/// Another program listens on an address the server was to listen on. It stays an <see cref="IOException"/>,
/// as Kestrel's own failure to bind is, so that a host that falls back to another port keeps working.
/// </summary>
public sealed class AddressTakenException(string kestrelMessage, Exception inner) : IOException(kestrelMessage, inner)
{
    /// <summary>What to tell the operator of the server run alone: which address is taken, and where to choose another.</summary>
    public string Advice =>
        $"The server cannot listen: {Message} Another program (perhaps another copy of this server, or the app with its server inside) " +
        $"already listens there. Stop it, or choose another address: start with --urls http://127.0.0.1:PORT, " +
        $"set ASPNETCORE_URLS, or change \"{ServerOptions.KeyOf(nameof(ServerOptions.Address))}\" in {ServerOptions.FileName} " +
        $"({ServerOptions.VariableOf(nameof(ServerOptions.Address))}).";
}
