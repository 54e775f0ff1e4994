using System.Security.Cryptography;
using System.Text;
using Merrowby.Platform.Crypto;

/// <summary>The random nonce of an Apple login: the raw form goes into the backend credential, its SHA-256 to Apple.</summary>
public class RandomNonceGenerator
{
    // 64 characters, so a byte below 64 picks one uniformly; there is no upper-case W.
    public const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz-._";
    const int BytesPerDraw = 16;

    public string RawNonce { get; protected set; } = "";

    /// <param name="byteSource">One random byte per call; the platform's cryptographic source when none.</param>
    public RandomNonceGenerator(int length, Func<byte>? byteSource = null)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), length, "Expected nonce to have positive length");
        var nonce = new StringBuilder(length);
        Span<byte> draw = stackalloc byte[BytesPerDraw];
        while (nonce.Length < length)
        {
            if (byteSource == null) RandomNumberGenerator.Fill(draw);
            else for (int i = 0; i < BytesPerDraw; i++) draw[i] = byteSource();
            for (int i = 0; i < BytesPerDraw && nonce.Length < length; i++)
                if (draw[i] < Alphabet.Length) nonce.Append(Alphabet[draw[i]]);
        }
        RawNonce = nonce.ToString();
    }

    /// <summary>The SHA-256 of the nonce's UTF-8 bytes, as 64 lower-case hex digits.</summary>
    public static string GenerateSHA256NonceFromRawNonce(string rawNonce) => CryptoHelpers.Sha256Hex(rawNonce);
}
