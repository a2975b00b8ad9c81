using System.Security.Cryptography;
using System.Text;
using QiaoKuai.Engine;

namespace QiaoKuai.Game.Foundation;

/// 加密 — AES-256-ECB with PKCS#7 padding, on bytes and on Base64 text.
// Every operation makes a fresh AES instance; the key is the UTF-8 bytes of a key text (16, 24 or 32 bytes).
// Failures (bad padding from a wrong key or damaged data, a partial block, bad Base64, no key) go to the
// caller as exceptions whose messages never carry the key.
public static class JiaMi
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The key of <see cref="Encrypt(string)"/>, <see cref="Decrypt(string)"/> and their byte forms. It has no
    /// built-in value; it belongs to the current world, so two worlds never see each other's key.
    /// </summary>
    public static string? key
    {
        get => World.CurrentOrNull is { } world && world.Services.TryGet<KeyHolder>(out var holder) ? holder.Value : null;
        set => World.Current.Services.Set(new KeyHolder(value));
    }

    public static string Encrypt(string toEncrypt) => Convert.ToBase64String(Encrypt(Utf8.GetBytes(toEncrypt), SetKey()));

    /// <summary>Encrypts text with the text key.</summary>
    public static string EncryptPassword(string toEncrypt) =>
        Convert.ToBase64String(Encrypt(Utf8.GetBytes(toEncrypt), GameSettings.Current.TextKey));

    public static string Decrypt(string toDecrypt) => Utf8.GetString(Decrypt(FromBase64(toDecrypt), SetKey()));

    public static byte[] Encrypt(byte[] toEncrypt) => Encrypt(toEncrypt, SetKey());

    /// <summary>Encrypts bytes with the level key: this is how level files are written.</summary>
    public static byte[] EncryptPassword(byte[] toEncrypt) => Encrypt(toEncrypt, GameSettings.Current.LevelKey);

    public static byte[] Decrypt(byte[] toDecrypt) => Decrypt(toDecrypt, SetKey());

    /// <summary>AES-256-ECB, PKCS#7: always a whole block more than a multiple of 16 input bytes.</summary>
    public static byte[] Encrypt(byte[] toEncrypt, string keyText)
    {
        ArgumentNullException.ThrowIfNull(toEncrypt);
        using var aes = Create(keyText);
        return aes.EncryptEcb(toEncrypt, PaddingMode.PKCS7);
    }

    /// <summary>Reverses <see cref="Encrypt(byte[], string)"/>; a wrong key or damaged data is a <see cref="CryptographicException"/>.</summary>
    public static byte[] Decrypt(byte[] toDecrypt, string keyText)
    {
        ArgumentNullException.ThrowIfNull(toDecrypt);
        if (toDecrypt.Length == 0 || toDecrypt.Length % 16 != 0)
        {
            throw new CryptographicException(
                $"Cipher text must be a non-zero multiple of 16 bytes; it is {toDecrypt.Length} bytes (damaged or not encrypted).");
        }

        using var aes = Create(keyText);
        try
        {
            return aes.DecryptEcb(toDecrypt, PaddingMode.PKCS7);
        }
        catch (CryptographicException ex)
        {
            throw new CryptographicException($"Cipher text does not decrypt with this key (wrong key or damaged data): {ex.Message}", ex);
        }
    }

    private static Aes Create(string keyText)
    {
        ArgumentNullException.ThrowIfNull(keyText);
        var keyBytes = Utf8.GetBytes(keyText);
        if (keyBytes.Length is not (16 or 24 or 32))
        {
            throw new ArgumentException($"An AES key must be 16, 24 or 32 bytes of UTF-8; this one is {keyBytes.Length}.", nameof(keyText));
        }

        var aes = Aes.Create();
        aes.Key = keyBytes;
        return aes;
    }

    private static string SetKey() =>
        key ?? throw new InvalidOperationException("JiaMi.key is not set; set it before Encrypt or Decrypt.");

    private static byte[] FromBase64(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException ex)
        {
            throw new FormatException($"Cipher text is not valid Base64 ({text.Length} characters).", ex);
        }
    }

    private sealed record KeyHolder(string? Value);
}
