namespace Bitewater.Engine;

/// <summary>
/// What the renderers and UI painters of the process hold on the GPU now, by kind: made minus unloaded. A host that
/// goes away (a replay watched and left) must bring the counts back to where they were.
/// </summary>
public static class GpuLedger
{
    static int meshes, textures, shaders, targets;

    public static int Meshes => Volatile.Read(ref meshes);
    public static int Textures => Volatile.Read(ref textures);
    public static int Shaders => Volatile.Read(ref shaders);
    /// <summary>Framebuffers with their attachments (the shadow map, the scaled picture).</summary>
    public static int Targets => Volatile.Read(ref targets);

    internal static void Mesh(int by) => Interlocked.Add(ref meshes, by);
    internal static void Texture(int by) => Interlocked.Add(ref textures, by);
    internal static void Shader(int by) => Interlocked.Add(ref shaders, by);
    internal static void Target(int by) => Interlocked.Add(ref targets, by);

    public static string Describe() => $"{Meshes} meshes, {Textures} textures, {Shaders} shaders, {Targets} render targets";
}
