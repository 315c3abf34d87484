using System.Security.Cryptography;
using System.Text;
using KagemiApp;
using Rijndael = KagemiApp.Rijndael;

namespace App.Tests.Data;

public class RijndaelTests
{
    // Each expected text was made once, outside this code, with the key folded by hand:
    //   printf '%s' '{"name":"影見"}' | openssl enc -aes-128-cbc -K <key hex> -iv <key hex> -base64 -A
    // where <key hex> is the 16-byte XOR fold of the secret's UTF-8 bytes shown beside it.
    [Theory]
    [InlineData("testsave", "74657374736176650000000000000000", "rQcFca9o3EqJsqwSILPktkg2+5An926PS7TNB5inqHo=")]
    [InlineData("0123456789abcdef", "30313233343536373839616263646566", "4UmG5GNet7IJkyJZb95twgcpXCFezWSv6WDogdCoaU0=")]
    [InlineData("0123456789abcdefX", "68313233343536373839616263646566", "3kWurLDQGhhsJx2kaF7OdFAeUYwdOwmpjjheawgthqk=")]
    [InlineData("鍵の秘密テスト", "6b34566009aee7a798e5af86e38386e3", "Vbxe/rARLG0E2PauCcnvbdHgq9eBa81EPGpTz0AFTYw=")]
    public void Folds_the_secret_and_matches_openssl_byte_for_byte(string secret, string keyHex, string expected)
    {
        Assert.Equal(keyHex, Convert.ToHexStringLower(Rijndael.ToArray(Encoding.UTF8.GetBytes(secret), 16)));

        using var cipher = new Rijndael(secret, 128);
        Assert.Equal(expected, cipher.Encode("{\"name\":\"影見\"}"));
        Assert.Equal("{\"name\":\"影見\"}", cipher.Decode(expected));
    }

    [Fact]
    public void Fold_wraps_every_byte_past_the_size_around()
    {
        // 33 bytes: positions 0 and 16 and 32 all land on byte 0.
        var secret = Enumerable.Range(1, 33).Select(i => (byte)i).ToArray();
        var folded = Rijndael.ToArray(secret, 16);
        Assert.Equal((byte)(1 ^ 17 ^ 33), folded[0]);
        Assert.Equal((byte)(2 ^ 18), folded[1]);
        Assert.Equal((byte)(16 ^ 32), folded[15]);
    }

    [Fact]
    public void Drops_a_leading_byte_order_mark_when_decoding()
    {
        using var cipher = new Rijndael("testsave", 128);
        var withBom = cipher.Encode("\uFEFF{}");
        Assert.Equal("{}", cipher.Decode(withBom));
    }

    [Fact]
    public void Refuses_text_that_is_not_base64_or_was_made_with_another_secret()
    {
        using var cipher = new Rijndael("testsave", 128);
        Assert.Throws<FormatException>(() => cipher.Decode("not base64!"));

        using var other = new Rijndael("othersec", 128);
        // Deterministic: under these two secrets the last block never unpads.
        var foreign = other.Encode(new string('x', 100));
        Assert.ThrowsAny<CryptographicException>(() => cipher.Decode(foreign));
    }

    [Fact]
    public void Names_the_only_size_it_supports()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new Rijndael("testsave", 256));
        Assert.Contains("pass 128", e.Message);
    }
}
