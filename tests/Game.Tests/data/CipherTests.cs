/*
 * Checks the text cipher behind DataEncrypt.instance through the strings it returns. One test
 * fixes the output size, another decrypts what was just encrypted. The rest cover rejected input
 * and repeatable output.
 */
using System.Text;
using Game;

namespace Game.Tests.Data;

public class CipherTests
{
    /// <summary>
    /// Padding is added even when the text already fills its block, so 16 characters take 32 bytes
    /// and an empty text takes 16.
    /// </summary>
    [Theory]
    [InlineData("", 16)]
    [InlineData("0123456789abcdef", 32)]
    [InlineData("15 bytes of txt", 16)]
    [InlineData("seventeen bytes!!", 32)]
    public void Ciphertext_is_whole_blocks_with_padding(string text, int bytes)
    {
        var enc = DataEncrypt.instance.EncryptData(text);
        Assert.Equal(bytes, Convert.FromBase64String(enc).Length);
        // Base64 writes 4 characters per started group of 3 bytes: 16 bytes give 4 * (18 / 3) =
        // 24, and 32 give 4 * (34 / 3) = 44.
        Assert.Equal(4 * ((bytes + 2) / 3), enc.Length);
    }

    [Theory]
    [InlineData("")]
    [InlineData("500")]
    [InlineData("{\"Datas/bin_archive_role\":[ {\"NickName\":\"狙击手\"} ]}")]
    [InlineData("Ünïcödé ✓ 日本語 한국어 \u0001\n")]
    public void Round_trip_gives_the_text_back(string text)
    {
        var enc = DataEncrypt.instance.EncryptData(text);
        Assert.Equal(text, DataEncrypt.instance.DecryptData(enc));
        Assert.DoesNotContain('\n', enc);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not base64 !!")]
    [InlineData("AAAA")]
    public void Bad_input_fails_and_never_gives_a_partial_result(string text)
    {
        // "AAAA" is valid Base64 but holds 3 bytes, less than one block, so it fails after
        // decoding.
        Assert.ThrowsAny<Exception>(() => DataEncrypt.instance.DecryptData(text));
        Assert.False(DataEncrypt.instance.TryDecryptData(text, out var plain, out var error));
        Assert.Null(plain);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Same_text_same_cipher_so_copies_stay_readable()
    {
        // ECB without an IV: a file written by one build is byte for byte what any other build writes.
        Assert.Equal(DataEncrypt.instance.EncryptData("63002:500"), DataEncrypt.instance.EncryptData("63002:500"));
    }
}
