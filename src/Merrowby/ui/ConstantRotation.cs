using System.Numerics;
using Merrowby.Platform.Host;

/// <summary>Turns its object about its own z axis at a steady speed.</summary>
public class ConstantRotation : Component
{
    /// <summary>Degrees per second.</summary>
    public int velocity;

    public override void Update()
    {
        var e = transform.localEulerAngles;
        float z = (e.Z + Time.deltaTime * velocity) % 360f;
        transform.localEulerAngles = new Vector3(e.X, e.Y, z);
    }
}
