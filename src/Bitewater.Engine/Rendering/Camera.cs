using System.Numerics;

namespace Bitewater.Engine;

/// <summary>
/// A perspective camera on its object: it looks along the object's forward axis. The renderer draws
/// the scene for <see cref="Main"/>. Screen points are window pixels from the top-left corner with y
/// downward (as <see cref="Input.MousePosition"/>), with z the depth in world units in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    float fieldOfView = 60f, nearClip = 0.3f, farClip = 1000f;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : fieldOfView;
    }

    public float NearClip
    {
        get => nearClip;
        set => nearClip = float.IsFinite(value) ? MathF.Max(0.001f, value) : nearClip;
    }

    /// <summary>Never closer than just past the near plane.</summary>
    public float FarClip
    {
        get => MathF.Max(farClip, nearClip + 0.01f);
        set => farClip = float.IsFinite(value) ? value : farClip;
    }

    protected internal override void OnEnable() => RenderWorld.Current.Cameras.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Cameras.Remove(this);

    /// <summary>The enabled camera tagged "MainCamera", or else the first enabled camera; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            var cams = RenderWorld.Current.Cameras;
            Camera? first = null;
            for (int i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (c.IsDestroyed) continue;
                if (c.GameObject.Tag == MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The cameras switched on, in the order they came on.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Current.Cameras;

    public int PixelWidth => Viewport().w;
    public int PixelHeight => Viewport().h;
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>This camera's view now, for many projections in a row.</summary>
    public ViewVolume View
    {
        get
        {
            var (w, h) = Viewport();
            var t = Transform;
            return new ViewVolume(t.Position, t.Rotation, fieldOfView, nearClip, FarClip, w, h);
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => View.WorldToScreen(world);
    public Vector3 WorldToViewportPoint(Vector3 world) => View.WorldToViewport(world);
    public Vector3 ScreenToWorldPoint(Vector3 screen) => View.ScreenToWorld(screen);
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => View.ViewportToWorld(viewport);
    public Ray ScreenPointToRay(Vector2 screen) => View.ScreenRay(screen);
    public Ray ScreenPointToRay(Vector3 screen) => View.ScreenRay(new Vector2(screen.X, screen.Y));
    public Ray ViewportPointToRay(Vector2 viewport) => View.ViewportRay(viewport);

    /// <summary>Whether any of the sphere lies in view (inside the picture, between the clip planes, before the fog's end).</summary>
    public bool IsVisible(Vector3 center, float radius = 0f) =>
        View.Intersects(center, MathF.Max(0f, radius), RenderSettings.Active.FogCullDistance);

    public bool IsVisible(in Bounds bounds) => IsVisible(bounds.Center, bounds.Extents.Length());

    /// <summary>Picture size from the host's renderer; 1280 × 720 without one.</summary>
    static (int w, int h) Viewport()
    {
        if (GameHost.Current?.GetSystem<IRenderer>() is { } r)
            return (Math.Max(1, r.ViewportWidth), Math.Max(1, r.ViewportHeight));
        return (NullRenderer.DefaultWidth, NullRenderer.DefaultHeight);
    }
}
