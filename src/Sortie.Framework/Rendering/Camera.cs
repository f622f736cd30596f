using System.Numerics;

namespace Sortie.Framework;

/// <summary>
/// A view of the world drawn by the backend into its viewport <see cref="rect"/> (0..1 of the
/// screen, origin at the bottom left), in <see cref="depth"/> order, showing the layers of
/// <see cref="cullingMask"/>. The camera looks along its transform's forward (+Z); scale is ignored.
/// </summary>
/// <remarks>
/// Coordinate spaces: screen points are pixels from the bottom left of the screen with z the
/// distance in front of the camera (world units along its forward); viewport points are the same
/// with x and y in 0..1 of the camera's rect. Projection is perspective with a vertical
/// <see cref="fieldOfView"/> in degrees, or orthographic with <see cref="orthographicSize"/> half
/// the view's height in world units.
/// </remarks>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float? _aspect;
    internal int _enableOrder;

    public float fieldOfView = 60f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>The viewport in 0..1 of the screen, from the bottom left.</summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary>Cameras draw from the lowest depth to the highest; later ones draw over earlier ones.</summary>
    public float depth;

    /// <summary>Bit n set: objects on layer n are drawn.</summary>
    public int cullingMask = -1;

    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = new(0.0196f, 0.0275f, 0.0588f, 1f);

    /// <summary>Width over height of the view; the viewport's own unless set.</summary>
    public float aspect
    {
        get
        {
            if (_aspect is float a) return a;
            var p = pixelRect;
            return p.height > 0 ? p.width / p.height : 1f;
        }
        set => _aspect = value > 0 ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>The viewport in screen pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            var screen = ScreenOf();
            float w = screen.width, h = screen.height;
            var r = ClampedRect;
            return new Rect(r.x * w, r.y * h, r.width * w, r.height * h);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    private Rect ClampedRect
    {
        get
        {
            float x0 = Mathf.Clamp01(rect.xMin), y0 = Mathf.Clamp01(rect.yMin);
            float x1 = Mathf.Clamp01(rect.xMax), y1 = Mathf.Clamp01(rect.yMax);
            return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
    }

    /// <summary>
    /// The main camera: the first enabled camera (in the order cameras were enabled) on an active
    /// object tagged "MainCamera"; when none is tagged, the enabled camera with the highest depth;
    /// null when there is no enabled camera.
    /// </summary>
    public static Camera? main
    {
        get
        {
            var cams = Run.Current.Service<RenderRegistry>().cameras;
            Camera? best = null;
            for (int i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (c.gameObject.CompareTag(MainCameraTag) && (best is null || c._enableOrder < best._enableOrder)) best = c;
            }
            if (best is not null) return best;
            for (int i = 0; i < cams.Count; i++)
                if (best is null || cams[i].depth > best.depth) best = cams[i];
            return best;
        }
    }

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> allCameras => Run.Current.Service<RenderRegistry>().cameras;

    public static int allCamerasCount => allCameras.Count;

    protected internal override void OnEnable() => gameObject.World.Run.Service<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => gameObject.World.Run.Service<RenderRegistry>().Remove(this);

    /// <summary>World to camera space (left-handed, the camera at the origin looking along +Z).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(camToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var v = Vector3.Transform(position, worldToCameraMatrix);
        float x, y;
        if (orthographic)
        {
            float halfH = orthographicSize, halfW = orthographicSize * aspect;
            x = v.X / halfW;
            y = v.Y / halfH;
        }
        else
        {
            float tan = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
            float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            x = v.X / (z * tan * aspect);
            y = v.Y / (z * tan);
        }
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>The world point at a viewport point, z world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = ViewportToCameraSpace(viewport, viewport.Z);
        return Vector3.Transform(local, transform.rotation) + transform.position;
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = pixelRect;
        return new Vector3(p.width > 0 ? (screen.X - p.x) / p.width : 0, p.height > 0 ? (screen.Y - p.y) / p.height : 0, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = pixelRect;
        return new Vector3(p.x + viewport.X * p.width, p.y + viewport.Y * p.height, viewport.Z);
    }

    /// <summary>The ray from the camera through a screen point: from the near plane, along the view.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToCameraSpace(viewport, nearClipPlane);
        var far = ViewportToCameraSpace(viewport, nearClipPlane + 1f);
        var rot = transform.rotation;
        var origin = Vector3.Transform(near, rot) + transform.position;
        return new Ray(origin, Vector3.Transform(far - near, rot));
    }

    private Vector3 ViewportToCameraSpace(Vector3 viewport, float z)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        if (orthographic)
            return new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, z);
        float tan = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        return new Vector3(nx * tan * aspect * z, ny * tan * z, z);
    }

    /// <summary>Whether the camera draws objects of this layer.</summary>
    public bool DrawsLayer(int layer) => (cullingMask & (1 << layer)) != 0;

    private ScreenState ScreenOf() => (Run.CurrentOrNull ?? gameObject.World.Run).screen;
}
