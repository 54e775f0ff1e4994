using System.Numerics;
using Merrowby.Platform.Host;

/// <summary>
/// Where reward flights land: the status bar's icons and the cafe's play button, each kept relative to the
/// cafe camera so a target stays right while the camera pans.
/// </summary>
public sealed class UIWorldPositions
{
    public Vector3 lifesImageWorldPos;
    public Vector3 coinImageWorldPos;
    public Vector3 tipsImageWorldPos;
    public Vector3 playButtonWorldPos;
    public float topYSafeArea;
    public float heightStatusPanel;

    static Vector2 Local(Transform? camera) => camera == null ? Vector2.Zero : new Vector2(camera.localPosition.X, camera.localPosition.Y);

    static Vector3 Relative(Vector3 position, Transform? camera)
    {
        var c = Local(camera);
        return new Vector3(position.X - c.X, position.Y - c.Y, position.Z);
    }

    public void SetLifesWorldPos(Vector3 position, Transform? camera) => lifesImageWorldPos = Relative(position, camera);
    public void SetCoinsWorldPos(Vector3 position, Transform? camera) => coinImageWorldPos = Relative(position, camera);
    public void SetTipsWorldPos(Vector3 position, Transform? camera) => tipsImageWorldPos = Relative(position, camera);
    public void SetPlayWorldPos(Vector3 position, Transform? camera) => playButtonWorldPos = Relative(position, camera);

    public Vector3 GetPlayButtonWorldPos(Transform? camera) => Absolute(playButtonWorldPos, camera);
    public Vector3 GetTipsWorldPos(Transform? camera) => Absolute(tipsImageWorldPos, camera);

    // Both icons sit halfway down the bar, which hangs from the top of the safe area.
    public Vector3 GetCoinsWorldPos(Transform? camera) => OnBar(coinImageWorldPos, camera);
    public Vector3 GetLifesWorldPos(Transform? camera) => OnBar(lifesImageWorldPos, camera);

    public void SetTopYSafeArea(float y, Transform? camera) => topYSafeArea = y - Local(camera).Y;
    public void SetHeightStatusPanel(float height) => heightStatusPanel = height;

    static Vector3 Absolute(Vector3 stored, Transform? camera)
    {
        var c = Local(camera);
        return new Vector3(stored.X + c.X, stored.Y + c.Y, 0);
    }

    Vector3 OnBar(Vector3 stored, Transform? camera)
    {
        var c = Local(camera);
        return new Vector3(stored.X + c.X, topYSafeArea + c.Y - 0.5f * heightStatusPanel, 0);
    }
}
