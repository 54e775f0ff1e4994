/*
 * Keeps ready-made vectors and rotations that are built once, when the type is initialised, and
 * then shared. They are readonly structs fields, so reading one yields a copy and a caller can
 * change its own value without affecting others.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Transform = Merrowby.Platform.Host.Transform;

/// <summary>Fixed vectors and rotations used by board and effect code.</summary>
public static class StaticVectors
{
    public static readonly Vector3 zeroVector = new(0, 0, 0);
    public static readonly Vector3 oneVector = new(1, 1, 1);
    public static readonly Vector3 leftVector = new(-1, 0, 0);
    public static readonly Vector3 rightVector = new(1, 0, 0);
    public static readonly Vector3 downVector = new(0, -1, 0);
    public static readonly Vector3 backVector = new(0, 0, -1);
    public static readonly Vector3 upVector = new(0, 1, 0);
    /// <summary>
    /// Used as a scale, it flips X and leaves Y and Z alone.
    /// </summary>
    public static readonly Vector3 mirrorXVector = new(-1, 1, 1);
    /// <summary>
    /// Z is 0, not 1, so as a scale it enlarges X and Y by a fifth and flattens depth.
    /// </summary>
    public static readonly Vector3 scaleTriggerAppearence = new(1.2f, 1.2f, 0);
    public static readonly Quaternion identityQuaternion = Quaternion.Identity;
    public static readonly Vector3 localRotateVector = new(0, 0, 2.5f);
    /// <summary>
    /// Converted once here, so users need not repeat the Euler conversion.
    /// </summary>
    public static readonly Quaternion quaternionHVBomb = Transform.EulerToQuaternion(new Vector3(0, 0, -90));
    public static readonly Quaternion quaternionBee = Transform.EulerToQuaternion(new Vector3(0, 0, -20));
}
