using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Tweens;

/// <summary>The cafe's orthographic camera: dragged to pan, wheel or pinch to zoom, kept inside the authored limits.</summary>
public class CameraManager : Component
{
    public Camera? myCamera;
    public Vector3 centeredPosition;
    public float zOffset = -10;
    public Vector3 origin, diference;
    public Transform? leftLimit, rightLimit, upLimit, downLimit;
    public float orthoZoomSpeed = 0.001f;
    /// <summary>Size change per wheel notch, standing in for the pinch on a desktop.</summary>
    public float wheelZoomStep = 1f;
    public float minOrthographicSize = 8;
    public float maxOrthographicSize = 17;
    public const float MoveDuration = 1.5f;
    /// <summary>Sends world presses and releases to the colliders' handlers.</summary>
    public readonly WorldPointer pointer = new();

    bool dragging;

    public override void Update()
    {
        var cam = myCamera;
        if (cam == null) return;
        var input = (Engine.Current?.Input ?? new InputState());
        pointer.Dispatch(input, cam);
        var ui = UIPanelManager.manager;
        if (ui == null || ((ui.metagameUIBlocked || ui.movementBlocked) && !ui.editingTask)) { dragging = false; return; }
        if (input.PointerDown && !input.ConsumedByUi) { origin = MousePos(); dragging = true; }
        // The release frame still pans to where the pointer let go: a quick flick may show no frame in between.
        if (dragging && (input.PointerHeld || input.PointerUp))
        {
            var p = MousePos();
            diference = p - cam.transform.localPosition;
            centeredPosition = origin - diference;
            cam.transform.localPosition = Clamp(centeredPosition, cam.orthographicSize, cam.aspect);
        }
        if (!input.PointerHeld) dragging = false;
        float zoom = 0;
        if (input.TouchCount == 2)
        {
            var a = input.GetTouch(0); var b = input.GetTouch(1);
            float previous = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
            float current = Vector2.Distance(a.position, b.position);
            zoom = (previous - current) * 0.1f * orthoZoomSpeed;
        }
        if (input.Wheel != 0 && !input.ConsumedByUi) zoom -= input.Wheel * wheelZoomStep;
        if (zoom != 0)
        {
            cam.orthographicSize += zoom;
            AdjustOrtographicSize();
            // The wider view may now cross a limit: kept in by the drag's rule.
            cam.transform.localPosition = Clamp(cam.transform.localPosition, cam.orthographicSize, cam.aspect);
        }
    }

    public Vector3 MousePos()
    {
        var cam = myCamera!;
        var w = cam.ScreenToWorldPoint(new Vector3((Engine.Current?.Input ?? new InputState()).PointerPosition, 0));
        return new Vector3(w.X, w.Y, 0);
    }

    public void AdjustOrtographicSize()
    {
        if (myCamera == null) return;
        myCamera.orthographicSize = Math.Clamp(myCamera.orthographicSize, minOrthographicSize, maxOrthographicSize);
    }

    /// <summary>Glides to the point over 1.5 s, and zooms when the size is in range (0 keeps the zoom).</summary>
    public void MoveCamera(Vector3 position, float ortographicSize)
    {
        var cam = myCamera;
        if (cam == null) return;
        centeredPosition = new Vector3(position.X, position.Y, zOffset);
        cam.transform.DOLocalMove(centeredPosition, MoveDuration);
        if (ortographicSize >= minOrthographicSize && ortographicSize <= maxOrthographicSize)
            TweenEngine.To(() => cam.orthographicSize, v => cam.orthographicSize = v, ortographicSize, MoveDuration).SetTarget(cam);
    }

    public void MoveCamera(float x, float y, float z, float ortographicSize) => MoveCamera(new Vector3(x, y, z), ortographicSize);

    /// <summary>Puts the camera at once on a point, kept so the view never leaves the limits.</summary>
    public void PutCamera(Vector3 position)
    {
        var cam = myCamera;
        if (cam == null) return;
        AdjustOrtographicSize();
        centeredPosition = new Vector3(position.X, position.Y, zOffset);
        cam.transform.position = Clamp(position, cam.orthographicSize, cam.aspect);
    }

    /// <summary>Right wins over left and top over bottom when the view is wider than the limits.</summary>
    public Vector3 Clamp(Vector3 p, float size, float aspect)
    {
        float halfH = size, halfW = size * aspect;
        float x = p.X, y = p.Y;
        if (leftLimit != null && rightLimit != null)
        {
            if (rightLimit.position.X < x + halfW) x = rightLimit.position.X - halfW;
            else if (leftLimit.position.X > x - halfW) x = leftLimit.position.X + halfW;
        }
        if (downLimit != null && upLimit != null)
        {
            if (upLimit.position.Y < y + halfH) y = upLimit.position.Y - halfH;
            else if (downLimit.position.Y > y - halfH) y = downLimit.position.Y + halfH;
        }
        return new Vector3(x, y, zOffset);
    }
}
