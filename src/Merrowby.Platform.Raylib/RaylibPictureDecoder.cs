using Merrowby.Platform.Services;
using Raylib_cs;

namespace Merrowby.Platform.RaylibBackend;

/// <summary>Decodes friends' pictures with Raylib's image loader (CPU only: safe off the frame, no window needed).</summary>
public static unsafe class RaylibPictureDecoder
{
    /// <summary>Pixels of checked PNG or JPEG bytes; an error when Raylib cannot read them (this build may lack JPEG).</summary>
    public static PictureResult? Decode(byte[] data)
    {
        string type = PictureChecks.FormatOf(data) == PictureFormat.Jpeg ? ".jpg" : ".png";
        var image = Raylib.LoadImageFromMemory(type, data);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return PictureResult.Fail("the picture could not be decoded");
        try
        {
            // Checked again by the caller; refused here before any conversion work.
            if (image.Width > PictureChecks.MaxSide || image.Height > PictureChecks.MaxSide)
                return PictureResult.Fail($"{image.Width}×{image.Height}, larger than {PictureChecks.MaxSide}×{PictureChecks.MaxSide}");
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var px = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, px.Length).CopyTo(px);
            return PictureResult.Pixels(image.Width, image.Height, px);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
