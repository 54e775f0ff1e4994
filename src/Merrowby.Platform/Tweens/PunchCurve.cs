namespace Merrowby.Platform.Tweens;

/// <summary>The swing of a punch: a row of swings, each smaller than the last, ending at rest.</summary>
public static class PunchCurve
{
    /// <summary>How far along the punch is, 0..1, gives the weight of the punch vector (0 at both ends).</summary>
    public static float Weight(float progress, float duration, int vibrato, float elasticity)
    {
        int h = Math.Max(1, (int)MathF.Round(Math.Max(0, vibrato) * duration));
        int segments = h + 1;
        float x = Math.Clamp(progress, 0f, 1f) * segments;
        int seg = Math.Min((int)x, segments - 1);
        float u = x - seg;
        float e = Math.Clamp(elasticity, 0f, 1f);
        float a = Amplitude(seg, h, e), b = Amplitude(seg + 1, h, e);
        return a + (b - a) * (1f - MathF.Cos(MathF.PI * u)) * 0.5f;
    }

    static float Amplitude(int j, int h, float elasticity)
    {
        if (j <= 0 || j > h) return 0f;
        float mag = (h - j + 1) / (float)h;
        return (j & 1) == 1 ? mag : -mag * elasticity;
    }
}
