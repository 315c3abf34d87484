/*
 * Decrypts whole 16-byte blocks with tables it computes itself at class initialisation. DecryptEcb
 * expands the key once, then takes each block through ten rounds in a single reused state buffer.
 * The helpers change that buffer in place, so their order within a round matters. Mul, the field
 * multiplication, underlies the S-box, the column tables and the round constants. No padding is
 * removed, so the output is as long as the input.
 */
namespace KagemiContent.Tests;

/// <summary>
/// AES-128 decryption written out from FIPS-197, block by block (ECB), so the bundles are checked
/// against a cipher that shares no code with the one that made them.
/// </summary>
internal static class ReferenceAes
{
    /// <summary>
    /// Static fields initialise in textual order: inverse reads sbox, so it must stay below it.
    /// </summary>
    private static readonly byte[] sbox = BuildSbox();
    private static readonly byte[] inverse = Invert(sbox);
    private static readonly byte[][] times = [Table(9), Table(11), Table(13), Table(14)];

    private static byte[] Table(byte k) => Enumerable.Range(0, 256).Select(x => Mul((byte)x, k)).ToArray();

    /// <summary>
    /// Empty data gives an empty result. A key shorter than 16 bytes makes the copy in Expand
    /// throw.
    /// </summary>
    public static byte[] DecryptEcb(byte[] data, byte[] key)
    {
        if (data.Length % 16 != 0) throw new ArgumentException("ECB data must be whole 16-byte blocks");
        var w = Expand(key);
        var output = new byte[data.Length];
        var state = new byte[16];
        for (var b = 0; b < data.Length; b += 16)
        {
            Array.Copy(data, b, state, 0, 16);
            AddRoundKey(state, w, 10);
            for (var round = 9; round >= 1; round--)
            {
                // The round key is added before the columns are unmixed, so Expand's keys serve
                // unchanged; swapping the two would need transformed keys.
                InvShiftRows(state); InvSubBytes(state); AddRoundKey(state, w, round); InvMixColumns(state);
            }
            InvShiftRows(state); InvSubBytes(state); AddRoundKey(state, w, 0);
            Array.Copy(state, 0, output, b, 16);
        }
        return output;
    }

    private static byte[] Expand(byte[] key)
    {
        var w = new byte[176];
        Array.Copy(key, w, 16);
        byte rcon = 1;
        for (var i = 16; i < 176; i += 4)
        {
            byte t0 = w[i - 4], t1 = w[i - 3], t2 = w[i - 2], t3 = w[i - 1];
            // The first word of each round key is rotated, substituted and mixed with rcon, which
            // doubles in the field: 1, 2, 4 up to 0x80, then 0x1B and 0x36.
            if (i % 16 == 0)
            {
                (t0, t1, t2, t3) = ((byte)(sbox[t1] ^ rcon), sbox[t2], sbox[t3], sbox[t0]);
                rcon = Mul(rcon, 2);
            }
            w[i] = (byte)(w[i - 16] ^ t0); w[i + 1] = (byte)(w[i - 15] ^ t1); w[i + 2] = (byte)(w[i - 14] ^ t2); w[i + 3] = (byte)(w[i - 13] ^ t3);
        }
        return w;
    }

    private static void AddRoundKey(byte[] s, byte[] w, int round)
    {
        for (var i = 0; i < 16; i++) s[i] ^= w[round * 16 + i];
    }

    private static void InvSubBytes(byte[] s)
    {
        for (var i = 0; i < 16; i++) s[i] = inverse[s[i]];
    }

    // State bytes are column-major: s[r + 4c].
    private static void InvShiftRows(byte[] s)
    {
        Span<byte> t = stackalloc byte[16];
        s.CopyTo(t);
        // Row r moves r columns right, wrapping round: for r = 1, t[1] lands in s[5] and t[13] in
        // s[1]. Reading from the copy keeps moved bytes from being overwritten first.
        for (var r = 1; r < 4; r++)
            for (var c = 0; c < 4; c++) s[r + 4 * ((c + r) % 4)] = t[r + 4 * c];
    }

    private static void InvMixColumns(byte[] s)
    {
        for (var c = 0; c < 4; c++)
        {
            byte a0 = s[4 * c], a1 = s[4 * c + 1], a2 = s[4 * c + 2], a3 = s[4 * c + 3];
            byte[] m9 = times[0], m11 = times[1], m13 = times[2], m14 = times[3];
            s[4 * c] = (byte)(m14[a0] ^ m11[a1] ^ m13[a2] ^ m9[a3]);
            s[4 * c + 1] = (byte)(m9[a0] ^ m14[a1] ^ m11[a2] ^ m13[a3]);
            s[4 * c + 2] = (byte)(m13[a0] ^ m9[a1] ^ m14[a2] ^ m11[a3]);
            s[4 * c + 3] = (byte)(m11[a0] ^ m13[a1] ^ m9[a2] ^ m14[a3]);
        }
    }

    private static byte Mul(byte a, byte b)
    {
        byte p = 0;
        for (var i = 0; i < 8; i++)
        {
            if ((b & 1) != 0) p ^= a;
            var hi = (a & 0x80) != 0;
            a <<= 1;
            // A bit shifted out of the byte is folded back by the field's polynomial, so Mul(0x80,
            // 2) is 0x1B.
            if (hi) a ^= 0x1B;
            b >>= 1;
        }
        return p;
    }

    /// <summary>The S-box from its definition: the multiplicative inverse in GF(2^8), then the affine map.</summary>
    private static byte[] BuildSbox()
    {
        var s = new byte[256];
        for (var x = 0; x < 256; x++)
        {
            byte inv = 0;
            if (x != 0)
                for (var y = 1; y < 256; y++)
                    if (Mul((byte)x, (byte)y) == 1) { inv = (byte)y; break; }
            int b = inv, r = inv;
            // XORs in the inverse rotated left by 1 to 4 bits. For x = 1 that gives 0x1F, and 0x1F
            // ^ 0x63 = 0x7C; x = 0 has no inverse, keeps 0 and gives 0x63.
            for (var k = 1; k <= 4; k++) r ^= ((b << k) | (b >> (8 - k))) & 0xFF;
            s[x] = (byte)(r ^ 0x63);
        }
        return s;
    }

    private static byte[] Invert(byte[] s)
    {
        var inv = new byte[256];
        for (var i = 0; i < 256; i++) inv[s[i]] = (byte)i;
        return inv;
    }
}
