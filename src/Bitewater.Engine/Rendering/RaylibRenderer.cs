using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Bitewater.Engine;

/// <summary>Counts of the last drawn frame.</summary>
/// <param name="SubmitMs">Wall time of the 3D pass on this thread: culling, the GL calls and, under a software renderer,
/// its vertex work (the pixels are filled later, when the frame is shown).</param>
/// <param name="CullMs">The part of it spent choosing what to draw.</param>
public readonly record struct RenderStats(int DrawCalls, int InstancedBatches, int Items, int Culled, long Triangles = 0, double SubmitMs = 0, double CullMs = 0);

/// <summary>
/// Draws the 3D scene for the main camera through Raylib: the sun's shadow map around the player, the
/// sky dome, opaque surfaces (repeats of one mesh and material drawn instanced), then transparent ones
/// (water among them) back to front, lit by one directional light and a sky-and-ground ambient, with
/// linear fog. At a render scale below 1 the 3D picture is drawn smaller and stretched over the window.
/// Runs first in the Render phase; the UI draws after it. F12 saves a screenshot into the data folder's screenshots/.
/// </summary>
public sealed unsafe class RaylibRenderer : EngineSystem, IRenderer
{
    readonly RaylibWindow? window;
    readonly RenderQueue queue = new();
    readonly RenderQueue shadowQueue = new();
    readonly List<GpuMesh> uploads = new();
    readonly List<GpuTexture> textures = new();
    Matrix4x4[] instanceMatrices = new Matrix4x4[64];

    bool initialised, failed, warnedNoCamera, warnedShadowMap;
    LitShader lit, litInstanced, water;
    RlMaterial depthMaterial, depthInstancedMaterial;
    uint shadowFbo;
    Texture2D shadowDepth;
    int shadowSize;
    ShadowFit shadowFit;
    bool shadowsThisFrame, shadowMapFresh;
    int framesSinceShadow;
    RenderTexture2D sceneTarget;
    bool hasSceneTarget;
    Shader skyShader;
    RlMaterial skyMaterial;
    SkyLocations skyLoc;
    Mesh? skyMesh;
    Texture2D whiteTexture;

    readonly Action<IGpuResource> releaseOne;

    public RaylibRenderer(RaylibWindow? window = null)
    {
        this.window = window;
        // any renderer may free any release (one GL context, on this thread); the list it leaves is its maker's
        releaseOne = static r => r.Unload();
    }

    // 3D first in the Render phase; UI systems use higher orders
    public override int Order => 0;

    /// <summary>
    /// At least 1, so a window reporting zero size cannot put a zero into an aspect ratio.
    /// </summary>
    public int ViewportWidth => Math.Max(1, Raylib.GetScreenWidth());
    public int ViewportHeight => Math.Max(1, Raylib.GetScreenHeight());

    /// <summary>The data folder F12's screenshots go under, when it is not the host's own (a replay has none).</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>A camera to draw from instead of the main one, which the game goes on using (a free look at a replay).</summary>
    public Camera? CameraOverride { get; set; }

    /// <summary>Draw repeats of a mesh and material in one instanced call.</summary>
    public bool Instancing { get; set; } = true;
    /// <summary>How many repeats make an instanced batch worth it.</summary>
    public int InstancingThreshold { get; set; } = 4;
    public RenderStats LastFrame { get; private set; }
    /// <summary>Draw calls of the last shadow pass (included in <see cref="LastFrame"/>).</summary>
    public int LastShadowCalls { get; private set; }

    protected internal override void Render()
    {
        // F12 as the game's input read it (Raylib's own key state holds it down: see RaylibWindow.HoldCaptureKey)
        if (Input.System?.KeyDown(Key.F12) == true) TakeScreenshot();
        if (!initialised) Initialise();
        if (GpuReleases.Pending > 0) GpuReleases.Drain(releaseOne);
        if (failed) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();

        var camera = CameraOverride.IsAlive() && CameraOverride.GameObject.ActiveInHierarchy ? CameraOverride : Camera.Main;
        if (camera is null)
        {
            // a scene of UI alone (the start-up scene, a menu) has nothing 3D to miss
            if (!warnedNoCamera && RenderWorld.Current.Renderers.Count > 0)
            {
                Log.Warning("RaylibRenderer > no camera in the scene, nothing 3D is drawn");
                warnedNoCamera = true;
            }
            return;
        }
        warnedNoCamera = false;
        var view = camera.View;
        var settings = RenderSettings.Of(Host.Scenes.ActiveScene);
        var quality = RenderQuality.Current;
        queue.Build(view, RenderWorld.Current.Renderers, settings.FogCullDistance, quality.DetailRatio, quality.CoarseRatio, calmWater: !quality.WaterWaves);
        long culled = System.Diagnostics.Stopwatch.GetTimestamp();
        int shadowCalls = 0;
        long shadowTris = 0;
        shadowsThisFrame = quality.Shadows && Light.Active is not null && EnsureShadowMap(quality.ShadowMapSize);
        // between redraws the last map and its box are used as they stand
        if (shadowsThisFrame && (!shadowMapFresh || ++framesSinceShadow >= Math.Max(1, quality.ShadowInterval)))
        {
            framesSinceShadow = 0;
            shadowMapFresh = true;
            shadowFit = ShadowFit.Around(ShadowFocus.Resolve(view, quality.ShadowRadius), Light.Active!.Direction, quality.ShadowRadius, shadowSize);
            shadowQueue.BuildForShadow(shadowFit, RenderWorld.Current.Renderers, quality.MinCasterRadius);
            (shadowCalls, shadowTris) = DrawShadowMap();
        }

        bool scaled = quality.RenderScale < 0.999f && EnsureSceneTarget(quality.RenderScale);
        if (scaled)
        {
            Raylib.BeginTextureMode(sceneTarget);
            var bg = Host.Scenes.ActiveScene.BackgroundColor;
            Raylib.ClearBackground(new RlColor(bg.R8, bg.G8, bg.B8, bg.A8));
        }
        DrawView(view, settings, quality);
        if (scaled)
        {
            Raylib.EndTextureMode();
            var t = sceneTarget.Texture;
            // render textures are stored bottom-up
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, ViewportWidth, ViewportHeight), Vector2.Zero, 0f, RlColor.White);
        }
        var f = LastFrame;
        LastShadowCalls = shadowCalls;
        LastFrame = f with
        {
            DrawCalls = f.DrawCalls + shadowCalls,
            Triangles = f.Triangles + shadowTris,
            SubmitMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds,
            CullMs = System.Diagnostics.Stopwatch.GetElapsedTime(started, culled).TotalMilliseconds,
        };
    }

    bool EnsureSceneTarget(float scale)
    {
        var (w, h) = SceneTargetSize(ViewportWidth, ViewportHeight, scale, GlLimits.MaxTargetSize);
        if (hasSceneTarget && sceneTarget.Texture.Width == w && sceneTarget.Texture.Height == h) return true;
        // one that could not be made is not tried again every frame: only at a new size
        if (!hasSceneTarget && failedTarget == (w, h)) return false;
        if (hasSceneTarget) { Raylib.UnloadRenderTexture(sceneTarget); GpuLedger.Target(-1); }
        sceneTarget = Raylib.LoadRenderTexture(w, h);
        // drawing into an incomplete one crashes the driver
        hasSceneTarget = sceneTarget.Id != 0 && Rlgl.FramebufferComplete(sceneTarget.Id);
        if (hasSceneTarget)
        {
            GpuLedger.Target(1);
            failedTarget = default;
            Raylib.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
            return true;
        }
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        sceneTarget = default;
        failedTarget = (w, h);
        Log.Warning($"RaylibRenderer > a {w}x{h} picture could not be made; the scene is drawn at the window's own size");
        return false;
    }

    (int w, int h) failedTarget;

    /// <summary>
    /// The scaled picture's size for a window: never smaller than 64 pixels a side, and never larger than the GL
    /// can make (a window resized to 50000x50000 must not ask for a texture the driver refuses).
    /// </summary>
    internal static (int w, int h) SceneTargetSize(int viewportWidth, int viewportHeight, float scale, int maxSize)
    {
        int w = Math.Max(64, (int)(viewportWidth * scale)), h = Math.Max(64, (int)(viewportHeight * scale));
        if (w <= maxSize && h <= maxSize) return (w, h);
        // shrunk as a whole, so the picture keeps the window's shape
        float fit = Math.Min((float)maxSize / w, (float)maxSize / h);
        return (Math.Clamp((int)(w * fit), 64, maxSize), Math.Clamp((int)(h * fit), 64, maxSize));
    }

    bool EnsureShadowMap(int size)
    {
        size = Math.Clamp(size, 128, 4096);
        if (shadowFbo != 0 && shadowSize == size) return true;
        FreeShadowMap();
        if (warnedShadowMap) return false;
        shadowFbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        shadowDepth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.FramebufferAttach(shadowFbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(shadowFbo);
        Rlgl.DisableFramebuffer();
        ok = ok && GlShadowCompare.Apply(depth);
        if (!ok || depth == 0)
        {
            Log.Warning("RaylibRenderer > the shadow map could not be made; shadows are off");
            warnedShadowMap = true;
            FreeShadowMap();
            return false;
        }
        GpuLedger.Target(1);
        shadowSize = size;
        return true;
    }

    void FreeShadowMap()
    {
        shadowMapFresh = false;
        // only a finished map was counted (a failed one is freed before shadowSize is set)
        if (shadowFbo != 0 && shadowSize != 0) GpuLedger.Target(-1);
        if (shadowDepth.Id != 0) Rlgl.UnloadTexture(shadowDepth.Id);
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        shadowDepth = default;
        shadowFbo = 0;
        shadowSize = 0;
    }

    /// <summary>Depth of the casters seen from the light, into the shadow map.</summary>
    (int calls, long triangles) DrawShadowMap()
    {
        int calls = 0;
        long tris = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, shadowSize, shadowSize);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(shadowFit.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(GlSpace.Mirror * shadowFit.WorldToLight));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // thin parts (leaves, awnings) cast from both sides
        Rlgl.DisableBackfaceCulling();
        var items = shadowQueue.Opaque;
        int i = 0;
        while (i < items.Length)
        {
            ref readonly var first = ref items[i];
            int end = i + 1;
            while (end < items.Length && ReferenceEquals(items[end].Mesh, first.Mesh) && items[end].SubMesh == first.SubMesh) end++;
            int count = end - i;
            var part = Part(first.Mesh, first.SubMesh);
            if (part.TriangleCount > 0)
            {
                if (Instancing && count >= InstancingThreshold)
                {
                    if (instanceMatrices.Length < count) instanceMatrices = new Matrix4x4[Math.Max(count, instanceMatrices.Length * 2)];
                    for (int k = 0; k < count; k++) instanceMatrices[k] = Matrix4x4.Transpose(GlSpace.Model(items[i + k].World));
                    Raylib.DrawMeshInstanced(part, depthInstancedMaterial, instanceMatrices, count);
                    calls++;
                }
                else
                    for (int k = i; k < end; k++) { Raylib.DrawMesh(part, depthMaterial, Matrix4x4.Transpose(GlSpace.Model(items[k].World))); calls++; }
                tris += (long)part.TriangleCount * count;
            }
            i = end;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return (calls, tris);
    }

    /// <summary>Asks the window for a PNG of this frame under the data folder; returns its path (null without a window).</summary>
    public string? TakeScreenshot()
    {
        if (window is null) return null;
        // The player's own clock names the file; once per key press, not per frame.
#pragma warning disable RS0030
        var localNow = DateTime.Now;
#pragma warning restore RS0030
        var product = Host.Options.ProductName;
        var path = ScreenshotPath.Next(ScreenshotFolder ?? Host.Options.DataDirectory ?? PreferenceStore.DefaultDirectory(product) ?? ".", localNow, product);
        window.RequestScreenshot(path);
        return path;
    }

    void DrawView(in ViewVolume view, SceneRenderSettings settings, QualityProfile quality)
    {
        int calls = 0, batches = 0;
        long triangles = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(GlSpace.Projection(view)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(GlSpace.View(view)));

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        SetFrameUniforms(lit, view, settings);
        SetFrameUniforms(litInstanced, view, settings);
        SetFrameUniforms(water, view, settings);
        float time = Host.Time.GameTime;
        Raylib.SetShaderValue(water.Shader, water.Time, time, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(water.Shader, water.WaveAmp, quality.WaterWaves ? 0.12f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(water.Shader, water.Cover, quality.WaterWaves ? 0f : 1f, ShaderUniformDataType.Float);

        var opaque = queue.Opaque;
        int i = 0;
        while (i < opaque.Length)
        {
            ref readonly var first = ref opaque[i];
            // repeats of the mesh in one material, or in any colour of one kind of surface
            int tint = Instancing ? first.tintKey : int.MaxValue;
            bool mixed = false;
            int end = i + 1;
            while (end < opaque.Length && ReferenceEquals(opaque[end].Mesh, first.Mesh) && opaque[end].SubMesh == first.SubMesh)
            {
                if (!ReferenceEquals(opaque[end].Material, first.Material))
                {
                    if (tint == int.MaxValue || opaque[end].tintKey != tint) break;
                    mixed = true;
                }
                end++;
            }
            int count = end - i;
            var part = Part(first.Mesh, first.SubMesh);
            if (part.TriangleCount > 0)
            {
                if (first.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
                if (Instancing && (count >= InstancingThreshold || mixed))
                {
                    if (instanceMatrices.Length < count) instanceMatrices = new Matrix4x4[Math.Max(count, instanceMatrices.Length * 2)];
                    for (int k = 0; k < count; k++)
                    {
                        ref var m = ref instanceMatrices[k];
                        m = Matrix4x4.Transpose(GlSpace.Model(opaque[i + k].World));
                        // the bottom row carries the colour (see the instanced shader)
                        var c = mixed ? opaque[i + k].Material.Color : Color.White;
                        m.M41 = c.R; m.M42 = c.G; m.M43 = c.B;
                    }
                    if (mixed) ApplyTinted(litInstanced, first.Material);
                    else ApplyMaterial(litInstanced, first.Material);
                    Raylib.DrawMeshInstanced(part, litInstanced.Material, instanceMatrices, count);
                    calls++; batches++;
                    triangles += (long)part.TriangleCount * count;
                }
                else
                {
                    ApplyMaterial(lit, first.Material);
                    for (int k = i; k < end; k++)
                    {
                        Raylib.DrawMesh(part, lit.Material, Matrix4x4.Transpose(GlSpace.Model(opaque[k].World)));
                        calls++;
                        triangles += part.TriangleCount;
                    }
                }
                if (first.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
            }
            i = end;
        }

        // the sky after the opaque surfaces, at the far end of the depth range: only the pixels nothing covers are
        // shaded (under a software renderer every pixel's shading counts), and before the sea, which shows it through
        if (settings.Skybox is { } sky) { DrawSky(view, sky, settings); calls++; }

        // transparent: tested against the depth of the opaque pass, but not writing it
        var transparent = queue.Transparent;
        if (transparent.Length > 0)
        {
            Rlgl.DisableDepthMask();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Material? current = null;
            for (int k = 0; k < transparent.Length; k++)
            {
                ref readonly var item = ref transparent[k];
                var part = Part(item.Mesh, item.SubMesh);
                if (part.TriangleCount == 0) continue;
                ref readonly var shader = ref item.Material.Shading == Shading.Water ? ref water : ref lit;
                if (!ReferenceEquals(item.Material, current)) { ApplyMaterial(shader, item.Material); current = item.Material; }
                if (item.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
                Raylib.DrawMesh(part, shader.Material, Matrix4x4.Transpose(GlSpace.Model(item.World)));
                if (item.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
                calls++;
                triangles += part.TriangleCount;
            }
            Rlgl.EnableDepthMask();
        }

        // back to the screen's 2D projection for the UI
        Raylib.EndMode3D();
        LastFrame = new RenderStats(calls, batches, queue.OpaqueCount + queue.TransparentCount, queue.Culled, triangles);
    }

    void DrawSky(in ViewVolume view, Skybox sky, SceneRenderSettings settings)
    {
        var s = skyShader;
        SetVec3(s, skyLoc.Zenith, sky.ZenithColor);
        SetVec3(s, skyLoc.Horizon, sky.HorizonColor);
        SetVec3(s, skyLoc.Ground, sky.GroundColor);
        var sun = sky.ResolveSunDirection(Light.Active);
        Raylib.SetShaderValue(s, skyLoc.SunDir, GlSpace.Point(sun ?? Vector3.UnitY), ShaderUniformDataType.Vec3);
        SetVec3(s, skyLoc.SunColor, sky.SunColor);
        Raylib.SetShaderValue(s, skyLoc.SunCos, MathF.Cos(Math.Clamp(sky.SunSize, 0f, 45f) * MathUtil.Deg2Rad), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, skyLoc.SunOn, sun is null ? 0f : 1f, ShaderUniformDataType.Float);
        SetVec3(s, skyLoc.FogColor, settings.FogColor);
        Raylib.SetShaderValue(s, skyLoc.FogOn, settings.Fog ? 1f : 0f, ShaderUniformDataType.Float);
        SetVec3(s, skyLoc.HorizonGlow, sky.HorizonGlow);

        // a dome around the eye, well inside the clip range; its shader puts it at the far end of the depth range, so
        // it shows only where nothing was drawn
        float radius = MathF.Min(view.Far * 0.5f, MathF.Max(view.Near * 50f, 10f));
        var model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(GlSpace.Point(view.Position));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(Part(skyMesh!, 0), skyMaterial, Matrix4x4.Transpose(model));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void SetFrameUniforms(in LitShader l, in ViewVolume view, SceneRenderSettings settings)
    {
        var s = l.Shader;
        var light = Light.Active;
        if (light is not null)
        {
            Raylib.SetShaderValue(s, l.LightDir, GlSpace.Point(Vector3.Normalize(light.Direction)), ShaderUniformDataType.Vec3);
            SetVec3(s, l.LightColor, light.Color * MathF.Max(0f, light.Intensity));
        }
        else
        {
            Raylib.SetShaderValue(s, l.LightDir, new Vector3(0, -1, 0), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, l.LightColor, Vector3.Zero, ShaderUniformDataType.Vec3);
        }
        var (sky, ground) = settings.HemisphereAmbient;
        SetVec3(s, l.AmbientSky, sky);
        SetVec3(s, l.AmbientGround, ground);
        if (shadowsThisFrame)
        {
            Raylib.SetShaderValueMatrix(s, l.LightVP, Matrix4x4.Transpose(GlSpace.Mirror * shadowFit.WorldToLight * shadowFit.Projection));
            Raylib.SetShaderValue(s, l.ShadowParams, new Vector3(1f, 1.5f / shadowSize, RenderQuality.Current.SoftShadows ? 1f : 0f), ShaderUniformDataType.Vec3);
            l.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowDepth;
        }
        else
        {
            Raylib.SetShaderValue(s, l.ShadowParams, Vector3.Zero, ShaderUniformDataType.Vec3);
            l.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = whiteTexture;
        }
        Raylib.SetShaderValue(s, l.ViewPos, GlSpace.Point(view.Position), ShaderUniformDataType.Vec3);
        SetVec3(s, l.FogColor, settings.FogColor);
        var (start, end) = settings.EffectiveFogRange;
        Raylib.SetShaderValue(s, l.FogRange, new Vector2(start, end), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, l.FogOn, settings.Fog ? 1f : 0f, ShaderUniformDataType.Float);
    }

    void ApplyMaterial(in LitShader l, Material m)
    {
        var c = m.Color;
        if (!m.Transparent) c = c.WithAlpha(1f);
        l.Material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(c.R8, c.G8, c.B8, c.A8);
        l.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture is { } t ? Upload(t) : whiteTexture;
        SetVec3(l.Shader, l.Emission, m.Emission);
        if (l.PatternExtra >= 0)
        {
            // positions reach the shader with z mirrored, as everything in GL space
            var p = m.Pattern;
            if (p is null) Raylib.SetShaderValue(l.Shader, l.PatternExtra, Vector4.Zero, ShaderUniformDataType.Vec4);
            else
            {
                float tile = p.TileSize > 0f ? MathF.Max(0.05f, p.TileSize) : 0f;
                Raylib.SetShaderValue(l.Shader, l.PatternMottle, new Vector4(p.BroadScale, p.BroadWeight, p.FineScale, p.FineWeight), ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(l.Shader, l.PatternShape, new Vector4(p.Base, p.Contrast, tile, p.GroutShade), ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(l.Shader, l.PatternExtra, new Vector4(p.GroutWidth, p.GreenScale, p.GreenWeight, p.FineGrain ? 2f : 1f), ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(l.Shader, l.PatternWet, new Vector4(p.WetShade.R, p.WetShade.G, p.WetShade.B, float.IsNaN(m.WetBelow) ? -1e6f : m.WetBelow), ShaderUniformDataType.Vec4);
            }
        }
        if (l.ShallowColor >= 0)
        {
            var sc = m.ShallowColor;
            Raylib.SetShaderValue(l.Shader, l.ShallowColor, new Vector4(sc.R, sc.G, sc.B, sc.A), ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>A surface whose colour comes with each instance: white times the instance's colour, and its glow if it glows.</summary>
    void ApplyTinted(in LitShader l, Material m)
    {
        ApplyMaterial(l, m);
        l.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        SetVec3(l.Shader, l.Emission, m.Emission == Color.Black ? Color.Black : Color.White);
    }

    /// <summary>
    /// Alpha is dropped: the shader uniforms set through here have three components.
    /// </summary>
    static void SetVec3(Shader s, int loc, Color c) =>
        Raylib.SetShaderValue(s, loc, new Vector3(c.R, c.G, c.B), ShaderUniformDataType.Vec3);

    // ---- GPU resources ----

    void Initialise()
    {
        initialised = true;
        whiteTexture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (!LoadLit(Shaders.LitVertex, Shaders.LitFragment, out lit, "surface", instanced: false) ||
            !LoadLit(Shaders.LitVertexInstanced, Shaders.LitFragment, out litInstanced, "instanced surface", instanced: true) ||
            !LoadLit(Shaders.WaterVertex, Shaders.WaterFragment, out water, "water", instanced: false) ||
            !LoadDepth(Shaders.DepthVertex, out depthMaterial, instanced: false) ||
            !LoadDepth(Shaders.DepthVertexInstanced, out depthInstancedMaterial, instanced: true))
        {
            failed = true;
            return;
        }
        skyShader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!Raylib.IsShaderValid(skyShader) || skyShader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("RaylibRenderer > the sky shader did not compile; 3D drawing is off");
            failed = true;
            return;
        }
        skyMaterial = Raylib.LoadMaterialDefault();
        skyMaterial.Shader = skyShader;
        GpuLedger.Shader(1);
        skyLoc = new SkyLocations(skyShader);
        skyMesh = Mesh.Sphere(1f, 32, 16, "SkyDome");
    }

    static bool LoadDepth(string vertex, out RlMaterial result, bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, Shaders.DepthFragment);
        result = default;
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("RaylibRenderer > the shadow shader did not compile; 3D drawing is off");
            return false;
        }
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        result = Raylib.LoadMaterialDefault();
        result.Shader = shader;
        GpuLedger.Shader(1);
        return true;
    }

    static bool LoadLit(string vertex, string fragment, out LitShader result, string what, bool instanced)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"RaylibRenderer > the {what} shader did not compile; 3D drawing is off");
            result = default;
            return false;
        }
        // Raylib passes instance matrices through the model-matrix slot, as a vertex attribute
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        GpuLedger.Shader(1);
        result = new LitShader(shader, material);
        return true;
    }

    RlMesh Part(Mesh mesh, int subMesh)
    {
        if (mesh.GpuHandle is not GpuMesh gpu || gpu.Version != mesh.Version)
        {
            if (mesh.GpuHandle is GpuMesh stale) stale.Unload();
            gpu = new GpuMesh(mesh, uploads);
            mesh.GpuHandle = gpu;
        }
        return gpu.Parts[subMesh];
    }

    Texture2D Upload(Texture texture)
    {
        if (texture.GpuHandle is GpuTexture gpu && gpu.Version == texture.Version) return gpu.Texture;
        if (texture.GpuHandle is GpuTexture stale) stale.Unload();
        gpu = new GpuTexture(texture, textures);
        texture.GpuHandle = gpu;
        return gpu.Texture;
    }

    protected internal override void Shutdown()
    {
        // releases pending from any host (a replay's, or the game's under it) are freed here, on the GL thread,
        // not dropped: their makers' lists no longer hold them
        GpuReleases.Drain(releaseOne);
        // everything this renderer uploaded goes, shared meshes too: their handles are cleared, so a host that
        // goes on drawing them uploads them afresh
        foreach (var g in uploads.ToArray()) g.Unload();
        foreach (var t in textures.ToArray()) t.Unload();
        FreeShadowMap();
        if (hasSceneTarget) { Raylib.UnloadRenderTexture(sceneTarget); GpuLedger.Target(-1); }
        hasSceneTarget = false;
        if (!initialised || failed) return;
        // the maps point at shared textures: hand them back to the default before unloading
        foreach (var m in new[] { lit.Material, litInstanced.Material, water.Material, skyMaterial, depthMaterial, depthInstancedMaterial })
        {
            m.Maps[(int)MaterialMapIndex.Albedo].Texture = whiteTexture;
            m.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
            Raylib.UnloadMaterial(m); // and its shader
            GpuLedger.Shader(-1);
        }
        initialised = false;
    }

    internal sealed class GpuMesh : IGpuResource
    {
        public readonly RlMesh[] Parts;
        public readonly int Version;
        readonly Mesh owner;
        readonly List<GpuMesh>? made;

        /// <summary>Uploads the mesh; <paramref name="made"/> is the list of the renderer that made it, left when it is unloaded.</summary>
        public GpuMesh(Mesh mesh, List<GpuMesh>? made = null)
        {
            owner = mesh;
            Version = mesh.Version;
            Parts = new RlMesh[mesh.SubMeshCount];
            for (int s = 0; s < Parts.Length; s++) Parts[s] = UploadPart(mesh, s);
            this.made = made;
            made?.Add(this);
            GpuLedger.Mesh(1);
        }

        /// <summary>One sub-mesh as a Raylib mesh on the GPU (the benchmark's bare loop uses it too).</summary>
        internal static RlMesh UploadPart(Mesh m, int sub)
        {
            var ix = m.GetIndices(sub);
            if (ix.Length == 0) return default;
            // Raylib indices are 16-bit: bigger meshes go up as plain triangle lists
            bool indexed = m.VertexCount <= ushort.MaxValue;
            // Indexed parts carry all the mesh's vertices; unindexed ones have one vertex per
            // index. A box with 24 vertices and 36 indices uploads 24 vertices and 12 triangles,
            // while a mesh of 70000 vertices with 90000 indices uploads 90000 vertices and 30000
            // triangles.
            int count = indexed ? m.VertexCount : ix.Length;
            var rm = new RlMesh(count, ix.Length / 3);
            rm.AllocVertices(); rm.AllocNormals(); rm.AllocTexCoords(); rm.AllocColors();
            var v = m.Vertices; var n = m.Normals; var uv = m.UVs; var col = m.Colors;
            for (int i = 0; i < count; i++)
            {
                // Both branches order corners through UploadOrder, here for the expanded vertices
                // and below for the indices, so small and large meshes get the same winding.
                int src = indexed ? i : ix[GlSpace.UploadOrder(i)];
                rm.Vertices[i * 3] = v[src].X; rm.Vertices[i * 3 + 1] = v[src].Y; rm.Vertices[i * 3 + 2] = v[src].Z;
                rm.Normals[i * 3] = n[src].X; rm.Normals[i * 3 + 1] = n[src].Y; rm.Normals[i * 3 + 2] = n[src].Z;
                rm.TexCoords[i * 2] = uv[src].X; rm.TexCoords[i * 2 + 1] = uv[src].Y;
                // A mesh without colours gets white for each vertex, so the colour buffer is
                // always filled.
                var c = col.IsEmpty ? Color.White : col[src];
                rm.Colors[i * 4] = c.R8; rm.Colors[i * 4 + 1] = c.G8; rm.Colors[i * 4 + 2] = c.B8; rm.Colors[i * 4 + 3] = c.A8;
            }
            if (indexed)
            {
                rm.AllocIndices();
                for (int i = 0; i < ix.Length; i++) rm.Indices[i] = (ushort)ix[GlSpace.UploadOrder(i)];
            }
            Raylib.UploadMesh(ref rm, false);
            return rm;
        }

        bool unloaded;

        public void Unload()
        {
            if (unloaded) return;
            unloaded = true;
            for (int i = 0; i < Parts.Length; i++)
                if (Parts[i].VertexCount > 0) Raylib.UnloadMesh(Parts[i]);
            if (ReferenceEquals(owner.GpuHandle, this)) owner.GpuHandle = null;
            made?.Remove(this);
            GpuLedger.Mesh(-1);
        }
    }

    sealed class GpuTexture : IGpuResource
    {
        public readonly Texture2D Texture;
        public readonly int Version;
        readonly Texture owner;
        readonly List<GpuTexture> made;

        public GpuTexture(Texture t, List<GpuTexture> made)
        {
            owner = t;
            this.made = made;
            Version = t.Version;
            fixed (byte* p = t.Rgba)
            {
                uint id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                Texture = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            Raylib.SetTextureFilter(Texture, t.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(Texture, TextureWrap.Repeat);
            made.Add(this);
            GpuLedger.Texture(1);
        }

        bool unloaded;

        public void Unload()
        {
            if (unloaded) return;
            unloaded = true;
            if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
            if (ReferenceEquals(owner.GpuHandle, this)) owner.GpuHandle = null;
            made.Remove(this);
            GpuLedger.Texture(-1);
        }
    }

    readonly struct LitShader
    {
        public readonly Shader Shader;
        public readonly RlMaterial Material;
        public readonly int Emission, LightDir, LightColor, AmbientSky, AmbientGround, ViewPos, FogColor, FogRange, FogOn;
        public readonly int LightVP, ShadowParams, Time, WaveAmp, Cover, ShallowColor, PatternMottle, PatternShape, PatternExtra, PatternWet;

        public LitShader(Shader shader, RlMaterial material)
        {
            Shader = shader;
            Material = material;
            Emission = Raylib.GetShaderLocation(shader, "emission");
            LightDir = Raylib.GetShaderLocation(shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(shader, "lightColor");
            AmbientSky = Raylib.GetShaderLocation(shader, "ambientSky");
            AmbientGround = Raylib.GetShaderLocation(shader, "ambientGround");
            LightVP = Raylib.GetShaderLocation(shader, "lightVP");
            ShadowParams = Raylib.GetShaderLocation(shader, "shadowParams");
            Time = Raylib.GetShaderLocation(shader, "time");
            WaveAmp = Raylib.GetShaderLocation(shader, "waveAmp");
            Cover = Raylib.GetShaderLocation(shader, "cover");
            ShallowColor = Raylib.GetShaderLocation(shader, "shallowColor");
            PatternMottle = Raylib.GetShaderLocation(shader, "patternMottle");
            PatternShape = Raylib.GetShaderLocation(shader, "patternShape");
            PatternExtra = Raylib.GetShaderLocation(shader, "patternExtra");
            PatternWet = Raylib.GetShaderLocation(shader, "patternWet");
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(shader, "fogRange");
            FogOn = Raylib.GetShaderLocation(shader, "fogOn");
        }
    }

    readonly struct SkyLocations(Shader s)
    {
        public readonly int Zenith = Raylib.GetShaderLocation(s, "zenith");
        public readonly int Horizon = Raylib.GetShaderLocation(s, "horizon");
        public readonly int Ground = Raylib.GetShaderLocation(s, "ground");
        public readonly int SunDir = Raylib.GetShaderLocation(s, "sunDir");
        public readonly int SunColor = Raylib.GetShaderLocation(s, "sunColor");
        public readonly int SunCos = Raylib.GetShaderLocation(s, "sunCos");
        public readonly int SunOn = Raylib.GetShaderLocation(s, "sunOn");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogOn = Raylib.GetShaderLocation(s, "fogOn");
        public readonly int HorizonGlow = Raylib.GetShaderLocation(s, "horizonGlow");
    }
}

/// <summary>Where screenshots go: screenshots/ in the data folder, one timestamped PNG each, named after the product.</summary>
public static class ScreenshotPath
{
    public static string Next(string dataDirectory, DateTime now, string product)
    {
        var dir = Path.Combine(dataDirectory, "screenshots");
        var stem = product + "-" + now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, stem + ".png");
        // two shots in the same millisecond must not overwrite each other
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"{stem}-{n}.png");
        return path;
    }
}
