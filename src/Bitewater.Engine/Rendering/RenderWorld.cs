namespace Bitewater.Engine;

/// <summary>
/// The cameras, lights and renderers that are switched on in one host, in the order they came on.
/// Kept per host so that a test's leftovers never reach the next host.
/// </summary>
internal sealed class RenderWorld
{
    [ThreadStatic] static RenderWorld? detached;

    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<ShadowFocus> ShadowFoci = new();
    // PERF: swap-removal through each renderer's slot keeps enabling and disabling O(1)
    public readonly List<MeshRenderer> Renderers = new();

    /// <summary>The world of the host running on this thread (a throwaway one without a host).</summary>
    public static RenderWorld Current => GameHost.Current?.Services.GetOrAdd<RenderWorld>() ?? (detached ??= new RenderWorld());

    public void Add(MeshRenderer r)
    {
        if (r.worldSlot >= 0) return;
        r.worldSlot = Renderers.Count;
        Renderers.Add(r);
    }

    public void Remove(MeshRenderer r)
    {
        int i = r.worldSlot;
        if (i < 0 || i >= Renderers.Count || !ReferenceEquals(Renderers[i], r)) return;
        int last = Renderers.Count - 1;
        var moved = Renderers[last];
        Renderers[i] = moved;
        moved.worldSlot = i;
        Renderers.RemoveAt(last);
        r.worldSlot = -1;
    }
}

/// <summary>The window side of drawing, as camera maths and game code need it.</summary>
public interface IRenderer
{
    /// <summary>Size of the drawn picture in pixels.</summary>
    int ViewportWidth { get; }
    int ViewportHeight { get; }
}

/// <summary>The renderer of a headless host: draws nothing, gives cameras a fixed picture size.</summary>
public sealed class NullRenderer : EngineSystem, IRenderer
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    int width = DefaultWidth, height = DefaultHeight;

    public int ViewportWidth { get => width; set => width = Math.Max(1, value); }
    public int ViewportHeight { get => height; set => height = Math.Max(1, value); }
}
