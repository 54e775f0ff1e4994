using System.Buffers.Binary;

namespace Merrowby.Platform.Services;

public enum PictureFormat { None, Png, Jpeg }

/// <summary>
/// What a picture from outside must be before it is used: at most 1 MB, a PNG or JPEG by its first bytes, and at
/// most 512×512 both as its header claims (read before decoding, so a huge image is never unpacked) and as decoded.
/// </summary>
public static class PictureChecks
{
    public const int MaxBytes = 1024 * 1024;
    public const int MaxSide = 512;
    public const int AvatarSize = 128;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    public const string CannotDecode = "cannot decode here";

    static ReadOnlySpan<byte> PngSignature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public static PictureFormat FormatOf(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith(PngSignature)) return PictureFormat.Png;
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return PictureFormat.Jpeg;
        return PictureFormat.None;
    }

    /// <summary>Why these bytes may not be decoded; null when they may.</summary>
    public static string? BytesProblem(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return "no data";
        if (data.Length > MaxBytes) return $"{data.Length} bytes, more than {MaxBytes}";
        var format = FormatOf(data);
        if (format == PictureFormat.None) return "neither a PNG nor a JPEG";
        if (!HeaderSize(data, format, out int w, out int h)) return "the picture's size cannot be read";
        return SizeProblem(w, h);
    }

    /// <summary>The decoded picture when it keeps to the limits; otherwise its failure.</summary>
    public static PictureResult Decoded(PictureResult? decoded)
    {
        if (decoded == null) return PictureResult.Fail(CannotDecode);
        if (decoded.Error.Length > 0) return decoded;
        string? problem = SizeProblem(decoded.Width, decoded.Height);
        if (problem != null) return PictureResult.Fail(problem);
        if (decoded.Rgba == null || decoded.Rgba.Length != decoded.Width * decoded.Height * 4)
            return PictureResult.Fail("the decoded pixels do not fill the picture");
        return decoded;
    }

    static string? SizeProblem(int w, int h)
    {
        if (w <= 0 || h <= 0) return "the picture is empty";
        if (w > MaxSide || h > MaxSide) return $"{w}×{h}, larger than {MaxSide}×{MaxSide}";
        return null;
    }

    /// <summary>The width and height the header claims (PNG: IHDR; JPEG: the first frame header).</summary>
    public static bool HeaderSize(ReadOnlySpan<byte> data, PictureFormat format, out int width, out int height)
    {
        width = height = 0;
        if (format == PictureFormat.Png)
        {
            if (data.Length < 24 || !data.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
            uint w = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(16, 4)), h = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(20, 4));
            if (w > int.MaxValue || h > int.MaxValue) return false;
            width = (int)w;
            height = (int)h;
            return true;
        }
        if (format != PictureFormat.Jpeg) return false;
        int i = 2;
        while (i + 4 <= data.Length)
        {
            if (data[i] != 0xFF) return false;
            byte marker = data[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker is 0x01 or >= 0xD0 and <= 0xD8) { i += 2; continue; }
            if (marker is 0xD9 or 0xDA) return false;
            int length = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 2, 2));
            if (length < 2) return false;
            bool frame = marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
            if (frame)
            {
                if (i + 9 > data.Length) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 5, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 7, 2));
                return true;
            }
            i += 2 + length;
        }
        return false;
    }
}
