using System.Numerics;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Drawing;

public enum CameraClearFlags : byte { SolidColor, Nothing }

/// <summary>
/// An orthographic camera looking down the z axis at its transform's position (rotation is not used).
/// Screen points are in target pixels with the origin at the bottom left, y up.
/// </summary>
public sealed class Camera : Component
{
    private string[]? culling;
    internal int cullingMask = SortingLayer.AllLayers;
    internal int registryIndex = -1;
    private RetainedPass? retainedPass;
    private int retainedFor = -1;

    // A clone gets a pass of its own rather than sharing its original's.
    internal RetainedPass retained
    {
        get
        {
            if (retainedPass == null || retainedFor != creationOrder) { retainedPass = new RetainedPass(); retainedFor = creationOrder; }
            return retainedPass;
        }
    }

    /// <summary>Half the view height in world units.</summary>
    public float orthographicSize = 5f;
    public bool orthographic = true;
    public Color backgroundColor = new(0.16f, 0.12f, 0.11f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    /// <summary>Cameras draw from low depth to high.</summary>
    public float depth;
    /// <summary>Draws into this texture instead of the screen; such cameras draw before the screen ones.</summary>
    public RenderTexture? targetTexture;

    /// <summary>The sorting layers this camera draws; null draws all.</summary>
    public string[]? cullingLayers
    {
        get => culling;
        set { culling = value; cullingMask = value == null ? SortingLayer.AllLayers : SortingLayer.MaskOf(value); }
    }

    public bool DrawsLayer(int layerValue) => (cullingMask & (1 << layerValue)) != 0;

    public int pixelWidth => targetTexture?.width ?? ScreenOf().width;
    public int pixelHeight => targetTexture?.height ?? ScreenOf().height;
    public float aspect => pixelHeight > 0 ? pixelWidth / (float)pixelHeight : 1f;

    private ScreenState ScreenOf() => Engine.Of(gameObject).Screen;

    /// <summary>The camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? main => Engine.Current is { } e ? RenderWorld.Of(e).MainCamera : null;

    public static IReadOnlyList<Camera> allCameras => Engine.Current is { } e ? RenderWorld.Of(e).Cameras : Array.Empty<Camera>();

    public override void OnEnable() => RenderWorld.Of(Engine.Of(gameObject)).AddCamera(this);
    public override void OnDisable() => RenderWorld.Of(Engine.Of(gameObject)).RemoveCamera(this);

    internal CameraView View()
    {
        var p = transform.position;
        int h = pixelHeight;
        float ppu = h / (2f * Math.Max(1e-4f, orthographicSize));
        return new CameraView(p.X, p.Y, ppu, pixelWidth, h);
    }

    /// <summary>Pixels per world unit on the target.</summary>
    public float PixelsPerUnit => pixelHeight / (2f * Math.Max(1e-4f, orthographicSize));

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.position;
        float ppu = PixelsPerUnit;
        return new Vector3((world.X - p.X) * ppu + pixelWidth * 0.5f, (world.Y - p.Y) * ppu + pixelHeight * 0.5f, world.Z - p.Z);
    }

    /// <summary>z of the result is the camera's z plus the given z (distance in front of the camera).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        float ppu = PixelsPerUnit;
        return new Vector3(p.X + (screen.X - pixelWidth * 0.5f) / ppu, p.Y + (screen.Y - pixelHeight * 0.5f) / ppu, p.Z + screen.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Math.Max(1, pixelWidth), s.Y / Math.Max(1, pixelHeight), s.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / Math.Max(1, pixelWidth), screen.Y / Math.Max(1, pixelHeight), screen.Z);
}
