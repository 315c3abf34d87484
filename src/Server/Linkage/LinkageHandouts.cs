using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using KagemiServer.Infrastructure;

namespace KagemiServer.Linkage;

/// <summary>
/// Issued passwords between the issuing call and the one read that hands them out, which may reach
/// another server process. They wait in the database sealed with the handout key that all processes
/// share, bound to their user; only the issuing and the reading call see one in the clear.
/// </summary>
internal sealed class LinkageHandouts(ServerOptions options, ILogger<LinkageHandouts> log)
{
    private const int NonceBytes = 12;
    private const int TagBytes = 16;
    private static readonly long HoldMs = (long)TimeSpan.FromMinutes(10).TotalMilliseconds;

    private readonly byte[] key = options.LinkageHandoutKey.Length > 0
        ? Convert.FromBase64String(options.LinkageHandoutKey)
        : RandomNumberGenerator.GetBytes(32);

    /// <summary>Replaces the user's waiting password, in the caller's transaction.</summary>
    public async Task HoldAsync(DbConnection c, long userId, string password, long nowMs, long expiresMs)
    {
        await c.ExecuteAsync("DELETE FROM linkage_handouts WHERE until_at <= @now", ("@now", nowMs));
        await c.ExecuteAsync("""
            INSERT INTO linkage_handouts (user_id, sealed, until_at) VALUES (@user, @sealed, @until)
            ON CONFLICT (user_id) DO UPDATE SET sealed = excluded.sealed, until_at = excluded.until_at
            """, ("@user", userId), ("@sealed", Seal(userId, password)), ("@until", Math.Min(expiresMs, nowMs + HoldMs)));
    }

    /// <summary>The waiting password, removed as it is handed out, so two reads never both get it; null when none waits.</summary>
    public async Task<string?> TakeAsync(Database database, long userId, long nowMs)
    {
        var sealedPassword = await database.WriteAsync(c => c.FirstAsync(
            "DELETE FROM linkage_handouts WHERE user_id = @user AND until_at > @now RETURNING sealed",
            r => (byte[])r[0], ("@user", userId), ("@now", nowMs)));
        if (sealedPassword == null) return null;
        try { return Open(userId, sealedPassword); }
        catch (AuthenticationTagMismatchException)
        {
            log.LogError("A linkage password sealed by another server process could not be opened: set the same linkage_handout_key in every process.");
            return null;
        }
    }

    private byte[] Seal(long userId, string password)
    {
        var plain = Encoding.UTF8.GetBytes(password);
        var box = new byte[NonceBytes + TagBytes + plain.Length];
        RandomNumberGenerator.Fill(box.AsSpan(0, NonceBytes));
        using var aes = new AesGcm(key, TagBytes);
        aes.Encrypt(box.AsSpan(0, NonceBytes), plain, box.AsSpan(NonceBytes + TagBytes), box.AsSpan(NonceBytes, TagBytes), Owner(userId));
        return box;
    }

    private string Open(long userId, byte[] box)
    {
        var plain = new byte[box.Length - NonceBytes - TagBytes];
        using var aes = new AesGcm(key, TagBytes);
        aes.Decrypt(box.AsSpan(0, NonceBytes), box.AsSpan(NonceBytes + TagBytes), box.AsSpan(NonceBytes, TagBytes), plain, Owner(userId));
        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>Sealed with its user, so that a sealed password moved to another user's row does not open.</summary>
    private static byte[] Owner(long userId) => BitConverter.GetBytes(userId);
}
