using System.Security.Cryptography;
using System.Text;

namespace Game;

/// <summary>
/// The save cipher: text to Base64 of AES-256 (ECB, PKCS7) over its UTF-8 bytes, and back.
/// Used for the save files and for every goods amount inside the save.
/// </summary>
public sealed class DataEncrypt
{
    static DataEncrypt _instance;
    public static DataEncrypt instance => _instance ??= new DataEncrypt();

    static readonly UTF8Encoding Utf8 = new(false, true);
    Aes _aes;

    DataEncrypt() { }

    /// <summary>The shared cipher object, configured on first use.</summary>
    public Aes DataEncryptAlgorithm()
    {
        if (_aes != null) return _aes;
        var aes = Aes.Create();
        aes.KeySize = 256;
        aes.Key = Encoding.UTF8.GetBytes(DataSettings.DATA_ENCRYPT_KEY);
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.PKCS7;
        _aes = aes;
        return _aes;
    }

    /// <summary>Starts the platform's cipher library with a throwaway cipher of the same kind: its first use in a
    /// process costs more than all the save's later work. Shares nothing with <see cref="instance"/>, so another
    /// thread may run it while the game starts.</summary>
    public static void WarmUp()
    {
        try
        {
            using var aes = Aes.Create();
            aes.Key = new byte[32];
            aes.DecryptEcb(aes.EncryptEcb(new byte[16], PaddingMode.PKCS7), PaddingMode.PKCS7);
        }
        catch (CryptographicException) { } // the save's own first use reports a broken cipher library
    }

    public string EncryptData(string text)
    {
        var bytes = Utf8.GetBytes(text ?? "");
        var cipher = DataEncryptAlgorithm().EncryptEcb(bytes, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>The inverse of <see cref="EncryptData"/>. Throws on text that is not Base64, a length that is not
    /// whole blocks, bad padding or bytes that are not UTF-8; never returns a partial result.</summary>
    public string DecryptData(string text)
    {
        if (text == null) throw new ArgumentNullException(nameof(text));
        var cipher = Convert.FromBase64String(text);
        if (cipher.Length == 0 || cipher.Length % 16 != 0)
            throw new CryptographicException("cipher text of " + cipher.Length + " bytes is not whole blocks");
        var plain = DataEncryptAlgorithm().DecryptEcb(cipher, PaddingMode.PKCS7);
        return Utf8.GetString(plain);
    }

    /// <summary>Decrypts without throwing; the error text is handed out on failure.</summary>
    public bool TryDecryptData(string text, out string plain, out string error)
    {
        try
        {
            plain = DecryptData(text);
            error = null;
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException or DecoderFallbackException)
        {
            plain = null;
            error = e.Message;
            return false;
        }
    }
}
