using System.Buffers.Binary;

namespace Merrowby.Platform.Services;

/// <summary>
/// Pictures for tests: per address, pixels or file bytes (held to the same limits as the desktop's loader), an
/// error, late or never. An address with nothing scripted fails.
/// </summary>
public sealed class ScriptedPictureLoader : IPictureLoader
{
    readonly Dictionary<string, Func<PictureResult>> answers = new(StringComparer.Ordinal);
    public readonly Dictionary<string, ScriptedDelivery> Deliveries = new(StringComparer.Ordinal);
    public ScriptedDelivery Delivery { get; set; } = ScriptedDelivery.NextFrame;
    /// <summary>Decodes given bytes once they pass the checks; none answers "cannot decode here", as a headless desktop does.</summary>
    public Func<byte[], PictureResult?>? Decoder { get; set; }
    public readonly List<string> Loads = new();

    public void Load(string address, Action<PictureResult> done)
    {
        Loads.Add(address);
        var result = answers.TryGetValue(address, out var answer) ? answer() : PictureResult.Fail("not scripted");
        (Deliveries.TryGetValue(address, out var d) ? d : Delivery).Deliver(() => done(result));
    }

    /// <summary>Decoded pixels, checked like a decoder's output (a 4096×4096 picture is refused); none given: plain grey.</summary>
    public void GivePixels(string address, int width, int height, byte[]? rgba = null) =>
        answers[address] = () =>
        {
            bool fits = width is > 0 and <= PictureChecks.MaxSide && height is > 0 and <= PictureChecks.MaxSide;
            var px = rgba ?? (fits ? Grey(width * height) : null);
            return PictureChecks.Decoded(new PictureResult("", width, height, px));
        };

    /// <summary>File bytes, as a download would bring them: too large or of a wrong signature, they fail.</summary>
    public void GiveBytes(string address, byte[] data) => answers[address] = () => LocalPictureLoader.Decode(data, Decoder);

    public void GiveError(string address, string error) => answers[address] = () => PictureResult.Fail(error);

    /// <summary>The answer for <paramref name="address"/> never comes.</summary>
    public void Never(string address) => Deliveries[address] = ScriptedDelivery.Silent;

    /// <summary>A PNG signature and header claiming <paramref name="width"/>×<paramref name="height"/>, padded to <paramref name="length"/> bytes.</summary>
    public static byte[] FakePng(int width, int height, int length = 64)
    {
        var b = new byte[Math.Max(length, 33)];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    static byte[] Grey(int pixels)
    {
        var px = new byte[pixels * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = px[i + 1] = px[i + 2] = 128; px[i + 3] = 255; }
        return px;
    }
}
