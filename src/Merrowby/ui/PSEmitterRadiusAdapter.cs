using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Particles;

namespace Merrowby;

/// <summary>Widens a circle emitter to half the visible width plus a margin, so an effect spans any window.</summary>
public class PSEmitterRadiusAdapter : Component
{
    public float extraRadius;

    public static float RadiusFor(float aspect, float orthographicSize, float extra) => aspect * orthographicSize + extra;

    public override void Start()
    {
        var ps = gameObject.GetComponent<ParticleSystem>();
        var cam = Camera.main;
        if (ps == null || cam == null) return;
        ps.shapeRadius = RadiusFor(cam.aspect, cam.orthographicSize, extraRadius);
    }
}
