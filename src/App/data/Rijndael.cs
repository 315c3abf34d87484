using System.Security.Cryptography;
using System.Text;

namespace KagemiApp;

/// <summary>
/// The stores' string cipher: AES in CBC mode with PKCS#7 padding, key and IV both folded from the
/// secret's UTF-8 bytes, output in one line of standard Base64. A fixed IV is what the file format
/// asks for: the same JSON under the same secret always gives the same file.
/// </summary>
public sealed class Rijndael : IDisposable
{
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ICryptoTransform encryptor;
    private readonly ICryptoTransform decryptor;

    /// <param name="password">The secret the key is folded from.</param>
    /// <param name="bit">Key and block size in bits; the stores pass 128.</param>
    public Rijndael(string password, int bit)
    {
        ArgumentNullException.ThrowIfNull(password);
        // AES fixes the block at 128 bits; larger Rijndael blocks are not available on this platform.
        if (bit != 128)
            throw new ArgumentOutOfRangeException(nameof(bit), bit, "Only 128-bit key and block sizes are supported; pass 128.");

        using var aes = Aes.Create();
        aes.KeySize = bit;
        aes.BlockSize = bit;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;

        var p = Encoding.UTF8.GetBytes(password);
        var key = ToArray(p, aes.KeySize / 8);
        var iv = ToArray(p, aes.BlockSize / 8);
        encryptor = aes.CreateEncryptor(key, iv);
        decryptor = aes.CreateDecryptor(key, iv);
    }

    /// <summary>Encrypts the UTF-8 bytes of <paramref name="str"/> and returns them as Base64.</summary>
    public string Encode(string str)
    {
        var plain = utf8.GetBytes(str);
        return Convert.ToBase64String(encryptor.TransformFinalBlock(plain, 0, plain.Length));
    }

    /// <summary>Reverses <see cref="Encode"/>; throws on text that is not Base64 or whose padding does not check out.</summary>
    public string Decode(string str)
    {
        var cipher = Convert.FromBase64String(str);
        var plain = decryptor.TransformFinalBlock(cipher, 0, cipher.Length);
        var text = utf8.GetString(plain);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    /// <summary>
    /// Folds a secret of any length into <paramref name="size"/> bytes: byte i of the secret is
    /// XORed into position i mod size, so a short secret leaves zeros and a long one wraps around.
    /// </summary>
    internal static byte[] ToArray(byte[] array, int size)
    {
        var folded = new byte[size];
        for (var i = 0; i < array.Length; i++) folded[i % size] ^= array[i];
        return folded;
    }

    public void Dispose()
    {
        encryptor.Dispose();
        decryptor.Dispose();
    }
}
