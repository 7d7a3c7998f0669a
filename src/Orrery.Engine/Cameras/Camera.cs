using System.Numerics;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Vector2 = Orrery.Engine.Maths.Vector2;
using Vector3 = Orrery.Engine.Maths.Vector3;

namespace Orrery.Engine.Cameras;

/// <summary>
/// An orthographic camera. It looks along its transform's forward axis (+z unrotated), so a
/// camera at z = -10 sees the world plane z = 0 at depth 10. Screen points are design pixels
/// (origin bottom-left, y up, the size of <see cref="Screen"/>); viewport points run from
/// (0, 0) bottom-left to (1, 1) top-right. The z of a screen or viewport point is the depth in
/// world units in front of the camera. The camera's scale is ignored.
/// </summary>
public class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the height of the view in world units.</summary>
    public float orthographicSize = 5f;

    /// <summary>Colour the backend clears the frame with.</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Among several cameras, the backend draws the lower depth first.</summary>
    public float depth;

    /// <summary>Layers the camera draws.</summary>
    public LayerMask cullingMask = LayerMask.Everything;

    /// <summary>
    /// The first enabled camera on an active object tagged "MainCamera", else the first enabled
    /// camera; in scene order over all loaded scenes, the persistent objects last. None without one.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var cameras = _scratch ??= [];
            SceneObject.FindAll(cameras);
            Camera? first = null, main = null;
            foreach (var cam in cameras)
            {
                if (!cam.IsActiveAndEnabled) continue;
                if (cam.CompareTag(MainCameraTag))
                {
                    main = cam;
                    break;
                }
                first ??= cam;
            }
            cameras.Clear();
            return main ?? first;
        }
    }

    [ThreadStatic] private static List<Camera>? _scratch;

    /// <summary>Every enabled camera on an active object, in scene order.</summary>
    public static List<Camera> AllCameras
    {
        get
        {
            var list = new List<Camera>();
            GetAllCameras(list);
            return list;
        }
    }

    /// <summary>As <see cref="AllCameras"/>, into a list the caller keeps (emptied first), allocating nothing.</summary>
    public static void GetAllCameras(List<Camera> results)
    {
        SceneObject.FindAll(results);
        results.RemoveAll(static c => !c.IsActiveAndEnabled);
    }

    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;
    public float Aspect => Screen.Aspect;

    /// <summary>Half the width of the view in world units.</summary>
    public float OrthographicHalfWidth => orthographicSize * Aspect;

    private Quaternion Turn => Transform.Rotation;

    private Vector3 CameraToWorld(Vector3 local) =>
        Transform.Position + Vector3.FromNumerics(System.Numerics.Vector3.Transform(local.ToNumerics(), Turn));

    private Vector3 WorldToCamera(Vector3 world) =>
        Vector3.FromNumerics(System.Numerics.Vector3.Transform((world - Transform.Position).ToNumerics(), Quaternion.Inverse(Turn)));

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        CameraToWorld(new Vector3((viewport.x - 0.5f) * 2f * OrthographicHalfWidth, (viewport.y - 0.5f) * 2f * orthographicSize, viewport.z));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = WorldToCamera(world);
        return new Vector3(local.x / (2f * OrthographicHalfWidth) + 0.5f, local.y / (2f * orthographicSize) + 0.5f, local.z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.x / PixelWidth, screen.y / PixelHeight, screen.z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.x * PixelWidth, viewport.y * PixelHeight, viewport.z);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world x and y under a screen point (an orthographic view: depth does not change them).</summary>
    public Vector2 ScreenPointToWorld2D(Vector2 screen) => ScreenToWorldOnPlane(screen);

    /// <summary>The world point under a screen point on the plane z = <paramref name="planeZ"/> (for a camera that looks along z).</summary>
    public Vector3 ScreenToWorldOnPlane(Vector2 screen, float planeZ = 0f)
    {
        var p = ScreenToWorldPoint(new Vector3(screen.x, screen.y, planeZ - Transform.Position.z));
        return new Vector3(p.x, p.y, planeZ);
    }

    /// <summary>The world rectangle the camera sees (for an unturned camera; a turned one gives the box around its view).</summary>
    public Rect WorldViewRect
    {
        get
        {
            var a = ViewportToWorldPoint(new Vector3(0, 0, 0));
            var b = ViewportToWorldPoint(new Vector3(1, 0, 0));
            var c = ViewportToWorldPoint(new Vector3(0, 1, 0));
            var d = ViewportToWorldPoint(new Vector3(1, 1, 0));
            var minX = MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x));
            var maxX = MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x));
            var minY = MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y));
            var maxY = MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y));
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }
}
