/*
 * Pins the AES-CBC, SHA-256 and random helpers to known values, and checks that decryption answers
 * bad input with null and a log line instead of an exception.
 */
using System.Text;
using Merrowby.Platform.Crypto;
using Merrowby.Platform.Tests.Storage;

namespace Merrowby.Platform.Tests.Crypto;

public sealed class CryptoTests
{
    /// <summary>
    /// The 32 ASCII bytes make an AES-256 key, and the 16 bytes of the IV match the AES block size.
    /// </summary>
    private static readonly byte[] Key = Encoding.ASCII.GetBytes("0123456789abcdef0123456789abcdef");
    private static readonly byte[] Iv = Encoding.ASCII.GetBytes("1234567890123456");

    [Fact]
    public void Aes_round_trips_and_a_wrong_key_gives_null()
    {
        byte[] plain = Encoding.UTF8.GetBytes("{\"coins\":12,\"name\":\"Zoë\"}");
        byte[] cipher = CryptoHelpers.AesCbcEncrypt(plain, Key, Iv)!;
        Assert.Equal(32, cipher.Length); // PKCS#7 pads 26 bytes to two blocks
        Assert.Equal(plain, CryptoHelpers.AesCbcDecrypt(cipher, Key, Iv));

        using var log = new LogCapture();
        byte[] wrong = (byte[])Key.Clone();
        // One flipped bit is enough to spoil the padding, which is how a wrong key shows up in
        // CBC. The inputs are fixed, so the outcome is the same on each run.
        wrong[0] ^= 1;
        Assert.Null(CryptoHelpers.AesCbcDecrypt(cipher, wrong, Iv));
        // Twenty bytes is not a whole number of 16-byte blocks.
        Assert.Null(CryptoHelpers.AesCbcDecrypt(cipher[..20], Key, Iv));
        Assert.True(log.Count("Error: ") >= 2);
    }

    [Fact]
    public void Aes_256_matches_the_published_zero_key_vector()
    {
        // AES-256 of a zero block under a zero key; with a zero IV it is the first CBC block.
        byte[] cipher = CryptoHelpers.AesCbcEncrypt(new byte[16], new byte[32], new byte[16])!;
        // A full block of input gains a whole block of padding, so only the first 16 bytes are
        // compared.
        Assert.Equal(Convert.FromHexString("DC95C078A2408989AD48A21492842087"), cipher[..16]);
        Assert.Equal(new byte[16], CryptoHelpers.AesCbcDecrypt(cipher, new byte[32], new byte[16]));
    }

    [Theory]
    [InlineData("cipherText")]
    [InlineData("Key")]
    [InlineData("IV")]
    public void A_missing_argument_is_named_in_the_log(string missing)
    {
        using var log = new LogCapture();
        byte[] c = new byte[16];
        // Only the argument under test is emptied, so the log must name that one.
        Assert.Null(CryptoHelpers.AesCbcDecrypt(missing == "cipherText" ? [] : c, missing == "Key" ? [] : Key, missing == "IV" ? [] : Iv));
        Assert.Equal(1, log.Count(missing + " is missing"));
    }

    [Fact]
    public void Sha256_and_random_helpers()
    {
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", CryptoHelpers.Sha256Hex("abc"));
        Assert.Equal(Convert.FromHexString("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad"), CryptoHelpers.Sha256("abc"u8.ToArray()));
        Assert.Equal(24, CryptoHelpers.RandomBytes(24).Length);
        string nonce = CryptoHelpers.RandomNonce(32);
        Assert.Equal(32, nonce.Length);
        Assert.All(nonce, c => Assert.True(char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_'));
        Assert.NotEqual(nonce, CryptoHelpers.RandomNonce(32));
    }
}
