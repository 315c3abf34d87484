using System.Security.Cryptography;
using System.Text;

namespace KagemiContent.Packing;

/// <summary>AES-128 in ECB mode with zero padding under the build's 16-character bundle key, as the app's loader reads bundles.</summary>
internal static class BundleCipher
{
    public static byte[] KeyBytes(string key)
    {
        var bytes = Encoding.ASCII.GetBytes(key);
        if (key.Length != 16 || bytes.Length != 16 || key.Any(ch => ch > 127))
            throw new ArgumentException($"the bundle key must be 16 ASCII characters; the one given has {key.Length}.");
        return bytes;
    }

    public static byte[] Encrypt(byte[] plain, string key)
    {
        using var aes = Aes.Create();
        aes.Key = KeyBytes(key);
        return aes.EncryptEcb(plain, PaddingMode.Zeros);
    }

    public static byte[] Decrypt(byte[] cipher, string key)
    {
        using var aes = Aes.Create();
        aes.Key = KeyBytes(key);
        return aes.DecryptEcb(cipher, PaddingMode.None);
    }
}
