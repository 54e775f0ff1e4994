using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

/// <summary>The cafe's orthographic camera, kept inside the authored limits.</summary>
public class CameraManager : Component
{
    public Camera? myCamera;
    public float zOffset = -10;
    public Transform? leftLimit, rightLimit, upLimit, downLimit;
    public float minOrthographicSize = 8;
    public float maxOrthographicSize = 17;

    /// <summary>Puts the camera at once on a point, kept so the view never leaves the limits.</summary>
    public void PutCamera(Vector3 position)
    {
        var cam = myCamera;
        if (cam == null) return;
        cam.orthographicSize = Math.Clamp(cam.orthographicSize, minOrthographicSize, maxOrthographicSize);
        cam.transform.position = Clamp(position, cam.orthographicSize, cam.aspect);
    }

    public Vector3 Clamp(Vector3 p, float size, float aspect)
    {
        float halfH = size, halfW = size * aspect;
        float x = p.X, y = p.Y;
        if (leftLimit != null && rightLimit != null)
        {
            float lo = leftLimit.position.X + halfW, hi = rightLimit.position.X - halfW;
            x = lo <= hi ? Math.Clamp(x, lo, hi) : (leftLimit.position.X + rightLimit.position.X) / 2;
        }
        if (downLimit != null && upLimit != null)
        {
            float lo = downLimit.position.Y + halfH, hi = upLimit.position.Y - halfH;
            y = lo <= hi ? Math.Clamp(y, lo, hi) : (downLimit.position.Y + upLimit.position.Y) / 2;
        }
        return new Vector3(x, y, zOffset);
    }
}
