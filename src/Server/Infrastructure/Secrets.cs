using System.Security.Cryptography;
using System.Text;

namespace KagemiServer.Infrastructure;

/// <summary>Codes people type, ids machines keep, and the hashes that stand in for them.</summary>
internal static class Secrets
{
    // Crockford's letters: no I, L, O or U, so that a code copied by hand reads back the same.
    private const string Letters = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    private const int Pbkdf2Iterations = 100_000;

    /// <summary>16 letters, 80 bits: user codes and linkage passwords.</summary>
    public static string NewCode() => new(RandomNumberGenerator.GetItems<char>(Letters, 16));

    /// <summary>128 bits in hex: one-time ids and photo file names.</summary>
    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>
    /// How a typed code is compared: blanks around it dropped, letters in upper case, and the letters
    /// the codes never use read as the digits they are mistaken for.
    /// </summary>
    public static string NormaliseCode(string typed) =>
        typed.Trim().ToUpperInvariant().Replace('O', '0').Replace('I', '1').Replace('L', '1');

    public static string Sha256(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public static byte[] NewSalt() => RandomNumberGenerator.GetBytes(16);

    public static byte[] HashPassword(string password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Pbkdf2Iterations, HashAlgorithmName.SHA256, 32);
}
