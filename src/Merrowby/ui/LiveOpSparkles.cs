/*
 * Makes a panel's stars pulse each frame from unscaled time, so a paused game clock does not stop
 * them.
 */
using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>Little stars that twinkle over an event panel, each on its own beat.</summary>
public sealed class LiveOpSparkles : Component
{
    public Image[] stars = Array.Empty<Image>();

    public override void Update()
    {
        float t = Time.unscaledTime;
        for (int i = 0; i < stars.Length; i++)
        {
            var s = stars[i];
            // k swings between 0 and 1, so alpha runs from 0.25 to 1 and scale from 0.6 to 1.1; i
            // shifts both speed and phase.
            float k = 0.5f + 0.5f * MathF.Sin(t * (2.1f + 0.37f * i) + i * 1.7f);
            var c = s.color;
            s.color = new Merrowby.Platform.Color(c.r, c.g, c.b, 0.25f + 0.75f * k);
            s.transform.localScale = new Vector3(0.6f + 0.5f * k, 0.6f + 0.5f * k, 1);
        }
    }
}
