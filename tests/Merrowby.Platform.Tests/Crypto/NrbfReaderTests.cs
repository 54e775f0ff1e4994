/*
 * Feeds hand-built streams to NrbfReader and checks that a clean root string or byte array comes
 * back unchanged and that anything else gives null. The helpers join the header, one record with
 * id 1 and the end byte, and the bad cases each spoil one part of that layout. The last test
 * follows a whole legacy save: encrypt, wrap, read, decrypt, then fill a record from the JSON.
 */
using System.Text;
using Merrowby.Platform.Content;
using Merrowby.Platform.Crypto;
using Merrowby.Platform.Tests.Storage;

namespace Merrowby.Platform.Tests.Crypto;

/// <summary>Streams are built byte by byte as the old serialiser laid them out.</summary>
public sealed class NrbfReaderTests
{
    private static readonly byte[] Header = [0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0];
    private const byte End = 0x0B;

    private static byte[] Int(int v) => BitConverter.GetBytes(v);

    private static byte[] LengthPrefixed(string s)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(s);
        var bytes = new List<byte>();
        uint n = (uint)utf8.Length;
        // Seven bits go into each byte, lowest first, with the top bit set while more follow. A
        // length of 612 becomes E4 04: 100 with the top bit set, then 4.
        while (n >= 0x80) { bytes.Add((byte)(n | 0x80)); n >>= 7; }
        bytes.Add((byte)n);
        bytes.AddRange(utf8);
        return bytes.ToArray();
    }

    private static byte[] StringStream(string s) => [.. Header, 0x06, .. Int(1), .. LengthPrefixed(s), End];
    private static byte[] ByteArrayStream(byte[] b) => [.. Header, 0x0F, .. Int(1), .. Int(b.Length), 0x02, .. b, End];
    /// <summary>
    /// This record kind states the number of dimensions, here 1, before the length; the "two
    /// dimensions" case below sets it to 2.
    /// </summary>
    private static byte[] BinaryArrayStream(byte[] b) => [.. Header, 0x07, .. Int(1), 0x00, .. Int(1), .. Int(b.Length), 0x00, 0x02, .. b, End];

    [Theory]
    [InlineData("{\"coins\":5}")]
    [InlineData("")]
    public void A_root_string_is_read(string s) => Assert.Equal(s, NrbfReader.ReadRootString(StringStream(s)));

    [Fact]
    public void A_long_string_uses_a_multi_byte_length()
    {
        // The length counts UTF-8 bytes, not characters: 300 two-byte letters plus 12 bytes of
        // JSON make 612, too many for a one-byte length.
        string s = "{\"names\":\"" + new string('ñ', 300) + "\"}";
        Assert.Equal(s, NrbfReader.ReadRootString(StringStream(s)));
    }

    [Fact]
    public void Root_byte_arrays_of_both_record_kinds_are_read()
    {
        byte[] b = [0, 1, 2, 250, 255];
        Assert.Equal(b, NrbfReader.ReadRootBytes(ByteArrayStream(b)));
        Assert.Equal(b, NrbfReader.ReadRootBytes(BinaryArrayStream(b)));
        // An empty array must come back empty, since null means unreadable.
        Assert.Equal(new byte[0], NrbfReader.ReadRootBytes(ByteArrayStream([]))!);
    }

    /// <summary>
    /// 0x7F claims 127 bytes where only two follow, C3 must be followed by a continuation byte and
    /// 28 is not one, and the endless length runs to six bytes where a 32-bit value needs at most
    /// five.
    /// </summary>
    public static TheoryData<string, byte[]> BadStrings() => new()
    {
        { "empty", [] },
        { "header only", Header },
        { "bytes, not a string", ByteArrayStream([1]) },
        { "no end record", StringStream("abc")[..^1] },
        { "length beyond the data", [.. Header, 0x06, .. Int(1), 0x7F, (byte)'a', End] },
        { "wrong root id", [.. Header, 0x06, .. Int(2), .. LengthPrefixed("a"), End] },
        { "not UTF-8", [.. Header, 0x06, .. Int(1), 0x02, 0xC3, 0x28, End] },
        { "wrong version", [0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 2, 0, 0, 0, 0, 0, 0, 0, 0x06, .. Int(1), .. LengthPrefixed("a"), End] },
        { "endless length", [.. Header, 0x06, .. Int(1), 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, End] },
    };

    [Theory]
    [MemberData(nameof(BadStrings))]
    public void Anything_but_a_clean_root_string_gives_null(string why, byte[] data)
    {
        _ = why;
        using var log = new LogCapture();
        Assert.Null(NrbfReader.ReadRootString(data));
        Assert.Contains(log.Lines, l => l.Message.StartsWith("Nrbf:"));
    }

    /// <summary>
    /// The cut removes the end byte and two of the three data bytes, so the stated length no longer
    /// fits.
    /// </summary>
    public static TheoryData<string, byte[]> BadBytes() => new()
    {
        { "string, not bytes", StringStream("a") },
        { "int array", [.. Header, 0x0F, .. Int(1), .. Int(1), 0x08, 1, 0, 0, 0, End] },
        { "cut short", ByteArrayStream([1, 2, 3])[..^3] },
        { "negative length", [.. Header, 0x0F, .. Int(1), .. Int(-1), 0x02, End] },
        { "two dimensions", [.. Header, 0x07, .. Int(1), 0x02, .. Int(2), .. Int(1), .. Int(1), 0x00, 0x02, 5, End] },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void Anything_but_a_clean_root_byte_array_gives_null(string why, byte[] data)
    {
        _ = why;
        Assert.Null(NrbfReader.ReadRootBytes(data));
    }

    private sealed class Saved
    {
        public int coins = 0;
        public int currentLevel = 1;
        public List<int> openZonesIDs = new();
    }

    [Fact]
    public void An_encrypted_legacy_save_decodes_into_a_record()
    {
        byte[] key = Encoding.ASCII.GetBytes("k3y-for-tests-only-32-characters");
        byte[] iv = Encoding.ASCII.GetBytes("8765432109876543");
        byte[] cipher = CryptoHelpers.AesCbcEncrypt(Encoding.UTF8.GetBytes("{\"coins\":40,\"openZonesIDs\":[0,1]}"), key, iv)!;

        byte[]? bytes = NrbfReader.ReadRootBytes(ByteArrayStream(cipher));
        string json = Encoding.UTF8.GetString(CryptoHelpers.AesCbcDecrypt(bytes!, key, iv)!);
        // The level is set to 7, not its default of 1, to show that a field absent from the JSON
        // keeps the record's present value.
        var record = new Saved { currentLevel = 7 };
        Assert.True(JsonRecords.PopulateFromJson(json, record));
        Assert.Equal(40, record.coins);
        Assert.Equal(7, record.currentLevel);
        Assert.Equal([0, 1], record.openZonesIDs);
    }
}
