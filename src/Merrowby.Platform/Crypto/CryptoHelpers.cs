/*
 * Wraps AES-CBC, SHA-256 and the system's random generator in helpers that keep no state. Both AES
 * methods run CheckArguments first, so a missing or wrongly sized argument ends in a logged error
 * and null. The hash and random helpers have no such step, and their argument exceptions reach the
 * caller.
 */
using System.Security.Cryptography;
using System.Text;

namespace Merrowby.Platform.Crypto;

public static class CryptoHelpers
{
    /// <summary>
    /// 65 characters, so each one drawn adds about 6 bits: a nonce of 32 holds about 192.
    /// </summary>
    private const string NonceChars = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz-._";

    /// <summary>AES (key of 16, 24 or 32 bytes) in CBC mode with PKCS#7 padding. Null, with a logged error, on any failure.</summary>
    public static byte[]? AesCbcDecrypt(byte[] cipher, byte[] key, byte[] iv)
    {
        if (!CheckArguments(cipher, key, iv, "decrypt")) return null;
        try
        {
            using var aes = Aes.Create();
            aes.Key = key;
            return aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7);
        }
        catch (CryptographicException e)
        {
            Log.Error($"Error: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The IV is not part of the result, so the caller must keep it for AesCbcDecrypt. Padding is
    /// added even to whole blocks: 16 plain bytes give 32.
    /// </summary>
    public static byte[]? AesCbcEncrypt(byte[] plain, byte[] key, byte[] iv)
    {
        if (plain == null) { Log.Error("Error: plain text is missing"); return null; }
        // The one-byte array only satisfies the data check, since an empty plain text is allowed
        // here and encrypts to one 16-byte block of padding.
        if (!CheckArguments([0], key, iv, "encrypt")) return null;
        try
        {
            using var aes = Aes.Create();
            aes.Key = key;
            return aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);
        }
        catch (CryptographicException e)
        {
            Log.Error($"Error: {e.Message}");
            return null;
        }
    }

    private static bool CheckArguments(byte[]? data, byte[]? key, byte[]? iv, string operation)
    {
        // Names only the first missing argument. Past this test key and iv are known to be
        // non-null, which the `!` marks below rely on.
        string? missing = data == null || data.Length == 0 ? "cipherText"
            : key == null || key.Length == 0 ? "Key"
            : iv == null || iv.Length == 0 ? "IV" : null;
        if (missing != null) { Log.Error($"Error: cannot {operation}, {missing} is missing"); return false; }
        if (key!.Length is not (16 or 24 or 32)) { Log.Error($"Error: cannot {operation}, Key must be 16, 24 or 32 bytes, not {key.Length}"); return false; }
        if (iv!.Length != 16) { Log.Error($"Error: cannot {operation}, IV must be 16 bytes, not {iv.Length}"); return false; }
        return true;
    }

    public static byte[] Sha256(byte[] data) => SHA256.HashData(data);

    /// <summary>Lowercase hex SHA-256 of the UTF-8 text.</summary>
    public static string Sha256Hex(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public static byte[] RandomBytes(int n) => RandomNumberGenerator.GetBytes(n);

    /// <summary>A random text of URL-safe characters drawn from the system's cryptographic generator.</summary>
    public static string RandomNonce(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        return RandomNumberGenerator.GetString(NonceChars, length);
    }
}
