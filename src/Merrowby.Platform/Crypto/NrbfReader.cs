/*
 * Takes one string or one byte array out of a serialisation stream by walking its records by hand.
 * Both public methods follow the same path: ReadHeader yields the root id, the next record must
 * have an accepted type and carry that id, then the payload is read and ReadEnd must find the end
 * marker. The first step that fails ends the parse, with the reason logged and null returned.
 */
using System.Buffers.Binary;
using System.Text;

namespace Merrowby.Platform.Crypto;

/// <summary>
/// Reads the two shapes of the .NET binary serialisation stream that old saves use: a root string or a root byte
/// array. Nothing is instantiated from the stream; anything else gives null and a logged error.
/// </summary>
public static class NrbfReader
{
    private const byte SerializedStreamHeader = 0, BinaryObjectString = 6, BinaryArray = 7, MessageEnd = 11, ArraySinglePrimitive = 15;
    private const byte PrimitiveByte = 2, BinaryTypePrimitive = 0, BinaryArraySingle = 0, BinaryArraySingleOffset = 3;
    /// <summary>
    /// Throws on malformed bytes instead of replacing them with U+FFFD, so a damaged string is
    /// refused rather than returned altered.
    /// </summary>
    private static readonly UTF8Encoding strictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>
    /// A stream holding "Hi" takes 26 bytes: 17 of header, 1 of record type, 4 of id, 1 of length,
    /// 2 of text and the end marker.
    /// </summary>
    public static string? ReadRootString(byte[] data)
    {
        var r = new Reader(data);
        if (!ReadHeader(ref r, out int rootId)) return Fail("not a serialisation stream");
        if (!r.Byte(out byte type)) return Fail("stream ends after its header");
        if (type != BinaryObjectString) return Fail($"root is record type {type}, not a string");
        if (!r.Int(out int id) || id != rootId) return Fail("root string does not carry the root id");
        if (!r.LengthPrefixedString(out string? s)) return Fail("root string is damaged");
        if (!ReadEnd(ref r)) return Fail("stream does not end after its root string");
        return s;
    }

    public static byte[]? ReadRootBytes(byte[] data)
    {
        var r = new Reader(data);
        if (!ReadHeader(ref r, out int rootId)) return FailBytes("not a serialisation stream");
        if (!r.Byte(out byte type)) return FailBytes("stream ends after its header");
        int id, length;
        // A byte array may come in either of two record layouts. Each case must leave id and
        // length set and the cursor on the first element, because the checks after the switch are
        // shared.
        switch (type)
        {
            case ArraySinglePrimitive:
                if (!r.Int(out id) || !r.Int(out length) || !r.Byte(out byte prim)) return FailBytes("array record is cut short");
                if (prim != PrimitiveByte) return FailBytes($"root array holds primitive type {prim}, not bytes");
                break;
            case BinaryArray:
                if (!r.Int(out id) || !r.Byte(out byte arrayType) || !r.Int(out int rank)) return FailBytes("array record is cut short");
                // Rank 1 means one length and at most one lower bound follow, which is why single
                // reads suffice below.
                if (arrayType is not (BinaryArraySingle or BinaryArraySingleOffset) || rank != 1) return FailBytes("root array is not one-dimensional");
                if (!r.Int(out length)) return FailBytes("array record is cut short");
                // The lower bound is read only to move past it; the result is indexed from zero.
                if (arrayType == BinaryArraySingleOffset && !r.Int(out _)) return FailBytes("array record is cut short");
                if (!r.Byte(out byte binaryType) || !r.Byte(out byte elem)) return FailBytes("array record is cut short");
                if (binaryType != BinaryTypePrimitive || elem != PrimitiveByte) return FailBytes("root array does not hold bytes");
                break;
            default:
                return FailBytes($"root is record type {type}, not a byte array");
        }
        if (id != rootId) return FailBytes("root array does not carry the root id");
        // A negative length has to stop here: it would pass the remaining-bytes test in Bytes and
        // make Slice throw.
        if (length < 0 || !r.Bytes(length, out byte[] bytes)) return FailBytes("byte array is cut short");
        if (!ReadEnd(ref r)) return FailBytes("stream does not end after its root array");
        return bytes;
    }

    private static bool ReadHeader(ref Reader r, out int rootId)
    {
        rootId = 0;
        // The order of these reads is the stream's layout: a type byte, then four ints, of which
        // the second is skipped.
        return r.Byte(out byte type) && type == SerializedStreamHeader
            && r.Int(out rootId) && r.Int(out _) && r.Int(out int major) && r.Int(out int minor)
            && major == 1 && minor == 0;
    }

    private static bool ReadEnd(ref Reader r) => r.Byte(out byte end) && end == MessageEnd;

    private static string? Fail(string why) { Log.Error($"Nrbf: {why}"); return null; }
    private static byte[]? FailBytes(string why) { Log.Error($"Nrbf: {why}"); return null; }

    /// <summary>
    /// Forward-only cursor over the input. As a struct it is passed by ref, or a helper would
    /// advance only its own copy.
    /// </summary>
    private ref struct Reader(byte[] data)
    {
        /// <summary>
        /// Null input becomes an empty span, so it fails at the header like any stream that is too
        /// short.
        /// </summary>
        private readonly ReadOnlySpan<byte> data = data ?? [];
        private int pos;

        public bool Byte(out byte b)
        {
            b = 0;
            if (pos >= data.Length) return false;
            b = data[pos++];
            return true;
        }

        public bool Int(out int v)
        {
            v = 0;
            if (data.Length - pos < 4) return false;
            v = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos, 4));
            pos += 4;
            return true;
        }

        public bool Bytes(int n, out byte[] bytes)
        {
            bytes = [];
            // Compares against what is left rather than adding n to pos, which could overflow, and
            // does so before ToArray so that a false length allocates nothing.
            if (data.Length - pos < n) return false;
            bytes = data.Slice(pos, n).ToArray();
            pos += n;
            return true;
        }

        /// <summary>Length as 7-bit groups (at most 5 bytes), then UTF-8.</summary>
        public bool LengthPrefixedString(out string? s)
        {
            s = null;
            int length = 0;
            // The low group comes first and the top bit means more follow: AC 02 gives 0x2C + (2
            // << 7) = 300.
            for (int shift = 0; ; shift += 7)
            {
                if (shift > 28 || !Byte(out byte b)) return false;
                // A fifth byte may fill only bits 28 to 30, so anything above 7 is refused, as it
                // would set the sign bit, overflow or continue further.
                if (shift == 28 && (b & 0xF8) != 0) return false;
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            if (length < 0 || data.Length - pos < length) return false;
            try { s = strictUtf8.GetString(data.Slice(pos, length)); }
            catch (DecoderFallbackException) { return false; }
            pos += length;
            return true;
        }
    }
}
