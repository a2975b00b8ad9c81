/*
 * Pins down the game's AES encryption: agreement with openssl, padding, choice of key and the ways
 * it fails. Encrypt and Decrypt without a key argument use JiaMi.key, which belongs to the current
 * world, so a world must be made current and the key set before calling them. The overloads that
 * take a key don't need that setup. EncryptPassword instead picks its key from the current
 * settings, the text key for strings and the level key for bytes.
 */
using System.Security.Cryptography;
using System.Text;
using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Tests.Foundation;

public class JiaMiTests
{
    // Computed with: printf '巧块 level' | openssl enc -aes-256-ecb -K <hex of the key> -nosalt | base64
    private const string VectorKey = "0123456789abcdef0123456789abcdef";
    private const string VectorPlain = "巧块 level";
    private const string VectorCipher = "XLrKL7PegnmF4lkOcQvDQQ==";

    // openssl's encryption of no bytes under the same key: one block of padding.
    private const string VectorEmptyHex = "8aa36241fde8df054dc325c6c695b89e";

    [Fact]
    public void Encrypt_MatchesOpenSslAes256Ecb()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        JiaMi.key = VectorKey;

        Assert.Equal(VectorCipher, JiaMi.Encrypt(VectorPlain));
        Assert.Equal(VectorPlain, JiaMi.Decrypt(VectorCipher));
        Assert.Equal(VectorEmptyHex, Convert.ToHexStringLower(JiaMi.Encrypt([])));
    }

    /// <summary>
    /// Padding is added even when the input already fills its blocks, so that decryption can tell
    /// how much to strip: 16 bytes become 32. An input of 1000 bytes grows to 1008, which is 63
    /// blocks of 16.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(17, 32)]
    [InlineData(1000, 1008)]
    public void EncryptThenDecrypt_PadsToTheNextWholeBlock_AndGivesTheInputBack(int length, int cipherLength)
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        JiaMi.key = VectorKey;
        // The cast keeps the low eight bits, so index 37 gives 259 - 256 = 3. As 7 is odd, the
        // longest case runs through all 256 byte values.
        var plain = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();

        var cipher = JiaMi.Encrypt(plain);

        Assert.Equal(cipherLength, cipher.Length);
        Assert.Equal(plain, JiaMi.Decrypt(cipher));
    }

    [Fact]
    public void EncryptPassword_DecryptsOnlyWhenTheKeyIsTheTextKey()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        var cipher = JiaMi.EncryptPassword("钱 500");

        // JiaMi.key was still unset when the text was encrypted, so the key can't have come from
        // there. It is set here for Decrypt.
        JiaMi.key = GameSettings.Current.TextKey;
        Assert.Equal("钱 500", JiaMi.Decrypt(cipher));

        JiaMi.key = GameSettings.Current.LevelKey;
        Assert.NotEqual("钱 500", DecryptOrNull(cipher));
    }

    [Fact]
    public void EncryptPasswordBytes_UsesTheLevelKey()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        var plain = Encoding.UTF8.GetBytes("[]");

        var cipher = JiaMi.EncryptPassword(plain);

        Assert.Equal(plain, JiaMi.Decrypt(cipher, GameSettings.Current.LevelKey));
        // JingTaiLei.Decrypt takes no key, so it has to settle on the same level key that
        // EncryptPassword used for bytes.
        Assert.Equal(plain, JingTaiLei.Decrypt(cipher));
    }

    [Fact]
    public void Decrypt_WithTheWrongKey_FailsWithoutNamingEitherKey()
    {
        // The plaintext and both keys are fixed and this encryption uses no random input, so the
        // failure is the same from run to run.
        var cipher = JiaMi.Encrypt(Encoding.UTF8.GetBytes("level data"), VectorKey);
        const string wrong = "ZYXWVUTSRQPONMLKJIHGFEDCBA987654";

        var error = Assert.ThrowsAny<CryptographicException>(() => JiaMi.Decrypt(cipher, wrong));

        // ToString also covers inner exceptions and the stack trace, which Message would leave
        // out.
        Assert.DoesNotContain(wrong, error.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(VectorKey, error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Even empty input encrypts to 16 bytes, so valid ciphertext is at least one whole block.
    /// Length 0 is therefore refused just as 15 and 17 are.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(17)]
    public void Decrypt_OfAPartialOrEmptyBlock_Fails(int length) =>
        Assert.ThrowsAny<CryptographicException>(() => JiaMi.Decrypt(new byte[length], VectorKey));

    [Fact]
    public void Decrypt_OfTextThatIsNotBase64_FailsWithAFormatError()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();
        JiaMi.key = VectorKey;

        // The exclamation mark lies outside the base64 alphabet, so decoding fails before the
        // cipher is reached.
        Assert.Throws<FormatException>(() => JiaMi.Decrypt("not base64!"));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    [InlineData("巧块巧块巧块巧块巧块巧")] // 11 characters, 33 bytes of UTF-8
    public void AKeyThatIsNot16Or24Or32Bytes_IsRefusedWithoutShowingIt(string badKey)
    {
        var error = Assert.Throws<ArgumentException>(() => JiaMi.Encrypt([1, 2, 3], badKey));

        Assert.DoesNotContain(badKey, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EncryptAndDecrypt_WithTheKeyUnset_Fail()
    {
        using var world = new World();
        using var _ = world.MakeCurrent();

        // A new world starts without a key, and that is reported as a wrong state rather than as a
        // cryptographic error, even for input of a whole block.
        Assert.Throws<InvalidOperationException>(() => JiaMi.Encrypt("x"));
        Assert.Throws<InvalidOperationException>(() => JiaMi.Decrypt(new byte[16]));
    }

    [Fact]
    public void Key_BelongsToItsWorld()
    {
        using var world = new World();
        using var other = new World();
        using (world.MakeCurrent())
        {
            JiaMi.key = VectorKey;
        }

        using (other.MakeCurrent())
        {
            Assert.Null(JiaMi.key);
        }

        using (world.MakeCurrent())
        {
            Assert.Equal(VectorKey, JiaMi.key);
        }
    }

    /// <summary>
    /// A wrong key usually breaks the padding check, but the garbled last block can by chance end
    /// in valid padding and yield nonsense text. Mapping the exception to null lets the caller
    /// treat both outcomes as "not the plaintext".
    /// </summary>
    private static string? DecryptOrNull(string cipher)
    {
        try
        {
            return JiaMi.Decrypt(cipher);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }
}
