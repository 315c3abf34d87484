/*
 * Listens on a loopback port, plays the server in one TLS handshake with a certificate it signs
 * itself, and records whether the client then sent at least one byte. The constructor starts the
 * serving task before it returns, so a client can connect to the base address at once. Disposal
 * stops the listener, which also ends an accept still waiting.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace KagemiApp.Tests.Net;

/// <summary>An HTTPS listener on loopback whose certificate is self-signed, so nothing trusts it.</summary>
internal sealed class UntrustedTlsPeer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2 certificate;
    /// <summary>
    /// Set by the serving task and read from the test's thread, hence volatile.
    /// </summary>
    private volatile bool gotRequest;

    public UntrustedTlsPeer()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The round trip through PFX yields a certificate with its own private key, as key and
        // made are disposed when the constructor ends.
        certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
        listener.Start();
        // Port 0 becomes a real number only once Start has bound the socket.
        BaseUrl = $"https://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(ServeOneAsync);
    }

    public string BaseUrl { get; }

    /// <summary>Whether anything of an HTTP request came through the encrypted channel.</summary>
    public bool GotRequest => gotRequest;

    private async Task ServeOneAsync()
    {
        try
        {
            using var client = await listener.AcceptTcpClientAsync();
            await using var tls = new SslStream(client.GetStream());
            await tls.AuthenticateAsServerAsync(certificate);
            // Under TLS 1.3 the client judges the certificate after this side is done, then hangs up.
            gotRequest = await tls.ReadAsync(new byte[1]) > 0;
        }
        catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException)
        {
        }
        catch (Exception e) when (e is ObjectDisposedException or SocketException)
        {
        }
    }

    public void Dispose()
    {
        listener.Stop();
        certificate.Dispose();
    }
}
