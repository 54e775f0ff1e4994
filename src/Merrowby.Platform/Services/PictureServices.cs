namespace Merrowby.Platform.Services;

/// <summary>A loaded picture: RGBA pixels (straight alpha), rows from the top; or an error and no pixels.</summary>
public sealed record PictureResult(string Error, int Width, int Height, byte[]? Rgba)
{
    public bool Ok => Error.Length == 0 && Rgba != null;
    public static PictureResult Fail(string error) => new(error, 0, 0, null);
    public static PictureResult Pixels(int width, int height, byte[] rgba) => new("", width, height, rgba);
}

/// <summary>Loads a picture by address ("avatar://local/&lt;id&gt;", or https when allowed). Answered once, on the main thread.</summary>
public interface IPictureLoader
{
    void Load(string address, Action<PictureResult> done);
}
