using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// Bends a title along an authored curve: each character is raised by the curve's value at its place in the
/// line. It bends again whenever the text changes (a new language), and costs nothing while it does not.
/// </summary>
public sealed class LiveOpTitleWarp : Component
{
    public TextLabel? label;
    public List<float> curve = new();
    public float curveScale;
    string? bentText;

    public void SetCurve(List<float> values, float scale)
    {
        curve = values;
        curveScale = scale;
        bentText = null;
        Bend();
    }

    public override void LateUpdate()
    {
        if (label != null && !ReferenceEquals(label.text, bentText)) Bend();
    }

    /// <summary>The curve's height at t (0 first character, 1 last), read between its evenly spread values.</summary>
    public float Sample(float t)
    {
        int n = curve.Count;
        if (n == 0) return 0;
        if (n == 1) return curve[0];
        float x = Math.Clamp(t, 0, 1) * (n - 1);
        int i = Math.Min((int)x, n - 2);
        float v = curve[i] + (curve[i + 1] - curve[i]) * (x - i);
        return v * (curveScale != 0 ? curveScale : 1f);
    }

    void Bend()
    {
        if (label == null) return;
        bentText = label.text;
        int n = label.textInfo.characterCount;
        for (int i = 0; i < n; i++)
            label.SetGlyphOffset(i, new Vector2(0, Sample(n > 1 ? i / (float)(n - 1) : 0.5f)));
    }
}
