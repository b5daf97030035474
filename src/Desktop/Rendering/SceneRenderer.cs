using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Haptics;
using Raylib_cs;
using Color = CoinTower.Engine.Color;
using Material = CoinTower.Engine.Rendering.Material;

namespace CoinTower.Desktop.Rendering;

/// <summary>
/// Draws a scene's 3D world as its main camera sees it: the sun's shadow map, then opaque surfaces lit by
/// the sun (half-Lambert, soft shadow-mapped) and a hemisphere ambient and fogged toward the horizon, then
/// the sky gradient wherever nothing was drawn, then transparent surfaces farthest first, with the world labels
/// of a <see cref="Labels"/> pass drawn among them by distance, then particles as camera-facing squares, then the
/// labels nearer than every transparent surface. Copies of the same mesh, submesh and material are drawn together in one
/// instanced call, through the lit program compiled for what that material and its copies use
/// (<see cref="LitVariant"/>): no texture lookup for an untextured material, no shadow lookups where nothing
/// receives a shadow within the shadow distance. A draw that receives shadows and reaches deeper into the view
/// than the four soft lookups are needed is cut by clip planes across the view axis into up to three slices
/// drawn with four lookups, one lookup and none: each pixel gets the shadow it got from one program doing all
/// three, for less work (a software rasteriser runs every branch of a shader on every pixel). Renderers outside the camera's frustum (or its culling mask) are skipped, and shadow
/// casters outside the light's box. Owns every GPU object it makes; <see cref="Unload"/> frees them all.
/// </summary>
internal sealed class SceneRenderer
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    /// <summary>
    /// Texels along each side of the shadow map. Drawing the casters into it is much of the frame on a software
    /// rasteriser, so 768 rather than 1024, with the lookups spread by the same distance on the ground as at 1024
    /// (<see cref="ShaderSources.LitFragment"/>): the soft edge keeps its width.
    /// </summary>
    public const int ShadowMapSize = 768;

    private readonly GpuMeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly InstanceBuffer _instances = new();
    private readonly LitProgram?[] _lit = new LitProgram?[16];
    private readonly ShaderProgram _depth;
    private readonly SkyPass _sky;
    private readonly ParticlePass _particles;
    private readonly ShadowMap? _shadow;
    // Sized for the tallest column shown (500 coins) among a level's pieces, so they do not grow during a run.
    private readonly List<DrawItem> _opaque = new(2048);
    private readonly List<DrawItem> _transparent = new(64);
    private readonly List<DrawItem> _casters = new(2048);
    private readonly List<Batch> _opaqueBatches = new(128);
    private readonly List<Batch> _casterBatches = new(128);
    private readonly bool _hardwareShadow;
    private FrameUniforms _uniforms;
    private Vector3 _viewAxis;
    private readonly int _depthViewProjection;
    private long _frame;
    private FrameDump? _dump;

    public SceneRenderer()
    {
        _shadow = new ShadowMap(ShadowMapSize);
        if (!_shadow.Valid)
        {
            Log.Warning("The shadow map framebuffer is not supported here; drawing without shadows.");
            _shadow.Unload();
            _shadow = null;
        }
        _hardwareShadow = _shadow?.HardwareCompare ?? false;
        // The two every level draws with; the others are compiled when a surface first needs them.
        Lit(LitVariant.Plain);
        Lit(_shadow is null ? LitVariant.Unlit : LitVariant.Shadowed);
        _depth = new ShaderProgram(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        if (!_depth.Valid) throw new InvalidOperationException("The world shaders did not compile; see the raylib log above.");
        _depthViewProjection = _depth.Location("viewProjection");
        _sky = new SkyPass();
        _particles = new ParticlePass(_textures);
    }

    /// <summary>
    /// The world labels drawn among the transparent surfaces, so a gate panel in front of a label tints it; null
    /// leaves them to be drawn over the finished world.
    /// </summary>
    public IWorldLabelPass? Labels { get; set; }

    /// <summary>What the last frame drew, for tests and the benchmark.</summary>
    public RenderStats Stats { get; private set; }

    /// <summary>Writes what the next frame's world pass draws to <paramref name="path"/> (see <see cref="FrameDump"/>).</summary>
    public void DumpNextFrame(string path) => _dump = new FrameDump(path);

    /// <summary>GPU mesh copies alive now.</summary>
    public int GpuMeshCount => _meshes.Count;

    /// <summary>GPU mesh uploads and refreshes so far.</summary>
    public int GpuUploads => _meshes.Uploads;

    /// <summary>Draws the scene into the current framebuffer of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Render(Scene scene, int width, int height)
    {
        _frame++;
        var stats = new RenderStats();
        Raylib.ClearBackground(ToRaylib(RenderSettings.SkyHorizonColor));
        var camera = Camera.MainOf(scene);
        if (camera is null)
        {
            Stats = stats;
            return;
        }

        float aspect = (float)width / Math.Max(1, height);
        // A haptic's nudge shifts the view a few centimetres in the camera's own axes; the game's camera stays put.
        var view = camera.WorldToCameraMatrix * Matrix4x4.CreateTranslation(-Haptics.CameraOffset);
        var projection = GlProjection.For(camera, aspect);
        var viewProjection = view * projection;
        var frustum = new Frustum(view * camera.ProjectionFor(aspect));
        var cameraPosition = camera.Transform.Position;

        var light = Light.MainOf(scene);
        var lightDirection = light?.Direction ?? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
        bool shadows = _shadow is not null && light is { Shadows: true } && light.Intensity > 0f;
        if (shadows) _shadow!.Fit(camera, lightDirection, RenderSettings.ShadowDistance);

        Collect(scene, camera, frustum, shadows, cameraPosition, ref stats);
        if (_dump is { } dump)
        {
            _dump = null;
            WriteDump(dump, width, height, cameraPosition, view, projection, lightDirection, light);
        }
        WriteInstances();

        // Whatever raylib batched so far must reach the screen before we draw with our own state.
        Rlgl.DrawRenderBatchActive();
        if (shadows) DrawShadowMap(ref stats);
        Rlgl.Viewport(0, 0, width, height);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceFront);
        BeginLitFrame(viewProjection, cameraPosition, lightDirection, light, shadows);
        DrawBatches(_opaqueBatches, ref stats);
        Rlgl.DisableShader();

        Rlgl.DisableDepthMask();
        _sky.Draw(camera, width, height, lightDirection, light);

        var labels = Labels is { } pass && pass.Begin(scene) ? pass : null;
        if (_transparent.Count > 0)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            DrawTransparent(labels, ref stats);
            Rlgl.DisableShader();
        }
        UnbindShadowMap();
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(CullFaceBack);
        stats.Particles = _particles.Draw(scene, camera, view, projection);
        labels?.DrawFartherThan(0f);

        // World labels drawn next are depth-tested against this framebuffer's depth.
        SceneDepth.Drawn(Rlgl.GetActiveFramebuffer());

        // Leave raylib's 2D state as it expects it: the canvas is drawn next.
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
        _meshes.Sweep(_frame);
        Stats = stats;
    }

    public void Unload()
    {
        _meshes.Unload();
        _textures.Unload();
        _instances.Unload();
        _particles.Unload();
        _sky.Unload();
        _shadow?.Unload();
        foreach (var program in _lit) program?.Shader.Unload();
        _depth.Unload();
    }

    private void Collect(Scene scene, Camera camera, in Frustum frustum, bool shadows, Vector3 cameraPosition, ref RenderStats stats)
    {
        _opaque.Clear();
        _transparent.Clear();
        _casters.Clear();
        var renderers = scene.Registry<Renderer>();
        int mask = camera.CullingMask;
        var casterFrustum = shadows ? _shadow!.CasterFrustum : default;
        var viewAxis = camera.Transform.Forward;
        _viewAxis = viewAxis;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if ((mask & (1 << renderer.GameObject.Layer)) == 0) continue;
            var mesh = renderer.PrepareDraw(out var model);
            if (mesh is null || mesh.VertexCount == 0 || mesh.SubMeshCount == 0) continue;
            var bounds = renderer.Bounds;
            bool seen = frustum.Intersects(bounds);
            bool casts = shadows && renderer.CastShadows && casterFrustum.Intersects(bounds);
            if (!seen && !casts)
            {
                // Uploaded now, so coming into view later (the track ahead, the stairs) costs that frame nothing.
                _meshes.Prepare(mesh, _frame);
                stats.Culled++;
                continue;
            }
            var gpu = _meshes.Get(mesh, _frame);
            float depth = Vector3.DistanceSquared(bounds.Center, cameraPosition);
            float centreDepth = Vector3.Dot(bounds.Center - cameraPosition, viewAxis);
            float reach = Vector3.Dot(Vector3.Abs(viewAxis), bounds.Extents);
            float receives = renderer.ReceiveShadows ? 1f : 0f;
            bool mirrored = model.GetDeterminant() < 0f;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = renderer.MaterialFor(s);
                bool transparent = material is { Transparent: true };
                var item = new DrawItem
                {
                    Gpu = gpu,
                    Material = material,
                    Model = model,
                    Mirrored = mirrored,
                    Submesh = s,
                    Depth = depth,
                    ViewNear = centreDepth - reach,
                    ViewFar = centreDepth + reach,
                    Color = renderer.BaseColorFor(s).ToVector4(),
                    Extra = new Vector4(Rgb(renderer.EmissionFor(s)), receives),
                };
                if (seen)
                {
                    _dump?.Add(mesh, s, model, item.Color, renderer.EmissionFor(s), material);
                    item.Key = BatchKey(gpu, s, material, mirrored);
                    if (transparent) _transparent.Add(item);
                    else _opaque.Add(item);
                }
                if (casts && !transparent && (material?.CastsShadows ?? true))
                {
                    item.Key = BatchKey(gpu, s, null, mirrored);
                    _casters.Add(item);
                }
            }
            if (seen) stats.Renderers++;
            else stats.Culled++;
        }
    }

    /// <summary>
    /// Sorts the opaque and caster lists into runs of one mesh, submesh and material, and writes every
    /// instance record of the frame: opaque runs, then transparent surfaces farthest first, then casters.
    /// </summary>
    private void WriteInstances()
    {
        _instances.Clear();
        Group(_opaque, _opaqueBatches, byMaterial: true);
        CollectionsMarshal.AsSpan(_transparent).Sort(DrawItem.FarFirst);
        var transparent = CollectionsMarshal.AsSpan(_transparent);
        for (int i = 0; i < transparent.Length; i++)
            transparent[i].Instance = _instances.Add(transparent[i].Model, transparent[i].Color, transparent[i].Extra);
        Group(_casters, _casterBatches, byMaterial: false);
        _instances.Upload();
    }

    private void Group(List<DrawItem> items, List<Batch> batches, bool byMaterial)
    {
        batches.Clear();
        var span = CollectionsMarshal.AsSpan(items);
        span.Sort(DrawItem.ByKey);
        int start = 0;
        while (start < span.Length)
        {
            ref var first = ref span[start];
            int end = start + 1;
            float nearest = first.Depth;
            bool receives = Receives(first);
            float viewNear = first.ViewNear, viewFar = first.ViewFar;
            while (end < span.Length && span[end].Key == first.Key && ReferenceEquals(span[end].Gpu, first.Gpu)
                   && span[end].Submesh == first.Submesh && span[end].Mirrored == first.Mirrored
                   && (!byMaterial || ReferenceEquals(span[end].Material, first.Material)))
            {
                nearest = MathF.Min(nearest, span[end].Depth);
                receives |= Receives(span[end]);
                viewNear = MathF.Min(viewNear, span[end].ViewNear);
                viewFar = MathF.Max(viewFar, span[end].ViewFar);
                end++;
            }
            int firstInstance = -1;
            for (int i = start; i < end; i++)
            {
                int index = _instances.Add(span[i].Model, span[i].Color, span[i].Extra);
                if (firstInstance < 0) firstInstance = index;
            }
            batches.Add(new Batch(first.Gpu, first.Submesh, first.Material, firstInstance, end - start, nearest, first.Mirrored, receives, viewNear, viewFar));
            start = end;
        }
        // Nearest runs first: what they cover is then rejected early by the depth test.
        CollectionsMarshal.AsSpan(batches).Sort(Batch.NearFirst);
    }

    private void DrawShadowMap(ref RenderStats stats)
    {
        var map = _shadow!;
        // The scene may be drawn into an off-screen target (a full-screen pass reads it): go back to it after.
        uint target = Rlgl.GetActiveFramebuffer();
        Rlgl.EnableFramebuffer(map.Framebuffer);
        Rlgl.Viewport(0, 0, map.Size, map.Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceFront);
        _depth.Use();
        ShaderProgram.SetMatrix(_depthViewProjection, map.LightViewProjection);
        var batches = CollectionsMarshal.AsSpan(_casterBatches);
        // Casters are culled whatever their material says: a double-sided panel still casts one shadow.
        var cull = new CullState(CullFaceFront);
        for (int i = 0; i < batches.Length; i++)
        {
            ref var batch = ref batches[i];
            cull.For(doubleSided: false, batch.Mirrored);
            batch.Gpu.DrawInstanced(batch.Submesh, batch.Count, _instances.Buffer, batch.FirstInstance * InstanceSize);
            stats.ShadowDraws++;
            stats.Triangles += batch.Gpu.IndexCount(batch.Submesh) / 3 * batch.Count;
        }
        cull.Restore();
        Rlgl.DisableShader();
        if (target != 0) Rlgl.EnableFramebuffer(target);
        else Rlgl.DisableFramebuffer();
    }

    private void DrawBatches(List<Batch> batches, ref RenderStats stats)
    {
        var cull = new CullState(CullFaceFront);
        var span = CollectionsMarshal.AsSpan(batches);
        bool sliced = _uniforms.Shadows && GlInterop.ClipDistances(true);
        float oneLookup = ShaderSources.OneLookupBeyond(RenderSettings.ShadowDistance);
        float none = RenderSettings.ShadowDistance;
        for (int i = 0; i < span.Length; i++)
        {
            ref var batch = ref span[i];
            cull.For(batch.Material is { DoubleSided: true }, batch.Mirrored);
            ApplyMaterial(batch.Material);
            var variant = VariantFor(batch.Material, batch.Receives);
            if (!sliced || (variant & LitVariant.Shadowed) == 0)
            {
                Draw(batch, variant, float.NegativeInfinity, float.PositiveInfinity, ref stats);
                continue;
            }
            // Three slices of the view that together hold all of it; a slice the copies do not reach is not drawn.
            var unshadowed = variant & ~LitVariant.Shadowed;
            Draw(batch, variant, float.NegativeInfinity, oneLookup, ref stats);
            Draw(batch, variant | LitVariant.OneLookup, oneLookup, none, ref stats);
            Draw(batch, unshadowed, none, float.PositiveInfinity, ref stats);
        }
        if (sliced) GlInterop.ClipDistances(false);
        cull.Restore();
    }

    /// <summary>
    /// Draws the part of the batch from <paramref name="from"/> to <paramref name="to"/> metres deep along the
    /// view axis (nothing when its copies lie outside it), cut by a clip plane only where its copies cross one.
    /// </summary>
    private void Draw(in Batch batch, LitVariant variant, float from, float to, ref RenderStats stats)
    {
        if (batch.ViewFar < from || batch.ViewNear >= to) return;
        var program = UseLit(variant);
        float cameraDepth = Vector3.Dot(_viewAxis, _uniforms.CameraPosition);
        // Keeps depth >= from and depth < to + SliceOverlap, depth = dot(axis, p) - dot(axis, camera). The clipper
        // places a cut edge's new corner from the kept end, so two slices cut along one plane would not meet to the
        // last bit and pixels could fall between them: each slice reaches a little into the next instead, where
        // both programs give the same colour to the eye.
        var near = batch.ViewNear < from ? new Vector4(_viewAxis, -(cameraDepth + from)) : Unbounded;
        var far = batch.ViewFar >= to ? new Vector4(-_viewAxis, cameraDepth + to + SliceOverlap) : Unbounded;
        ShaderProgram.SetVector(program.At.SliceNear, near);
        ShaderProgram.SetVector(program.At.SliceFar, far);
        batch.Gpu.DrawInstanced(batch.Submesh, batch.Count, _instances.Buffer, batch.FirstInstance * InstanceSize);
        stats.DrawCalls++;
        stats.Instances += batch.Count;
        stats.Triangles += batch.Gpu.IndexCount(batch.Submesh) / 3 * batch.Count;
    }

    /// <summary>Metres a slice of the view reaches into the next one.</summary>
    private const float SliceOverlap = 0.05f;

    /// <summary>A clip plane every point is on the kept side of.</summary>
    private static readonly Vector4 Unbounded = new(0f, 0f, 0f, 1f);

    private void DrawTransparent(IWorldLabelPass? labels, ref RenderStats stats)
    {
        var cull = new CullState(CullFaceFront);
        var span = CollectionsMarshal.AsSpan(_transparent);
        for (int i = 0; i < span.Length; i++)
        {
            ref var item = ref span[i];
            if (labels is not null && labels.DrawFartherThan(item.Depth))
            {
                // The labels behind this surface went through raylib's batch: back to this pass's state (the
                // surface's program is made current below).
                Rlgl.SetBlendMode(BlendMode.Alpha);
                BindShadowMap();
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullFaceFront);
                cull = new CullState(CullFaceFront);
            }
            cull.For(item.Material is { DoubleSided: true }, item.Mirrored);
            var program = UseLit(VariantFor(item.Material, Receives(item)));
            ShaderProgram.SetVector(program.At.SliceNear, Unbounded);
            ShaderProgram.SetVector(program.At.SliceFar, Unbounded);
            ApplyMaterial(item.Material);
            item.Gpu.DrawInstanced(item.Submesh, 1, _instances.Buffer, item.Instance * InstanceSize);
            stats.DrawCalls++;
            stats.Instances++;
            stats.Triangles += item.Gpu.IndexCount(item.Submesh) / 3;
        }
        cull.Restore();
    }

    /// <summary>
    /// Which faces the rasteriser culls while a pass draws, changed only when a surface needs otherwise: none
    /// for a double-sided material, and the other face for a mirrored model, whose triangles reach the screen
    /// wound the other way round (otherwise a mirrored object would show its inside).
    /// </summary>
    private struct CullState
    {
        private readonly int _passFace;
        private int _face;
        private bool _off;

        public CullState(int passFace)
        {
            _passFace = passFace;
            _face = passFace;
        }

        public void For(bool doubleSided, bool mirrored)
        {
            if (doubleSided != _off)
            {
                if (doubleSided) Rlgl.DisableBackfaceCulling();
                else Rlgl.EnableBackfaceCulling();
                _off = doubleSided;
            }
            int wanted = mirrored ? (_passFace == CullFaceFront ? CullFaceBack : CullFaceFront) : _passFace;
            if (wanted == _face) return;
            Rlgl.SetCullFace(wanted);
            _face = wanted;
        }

        /// <summary>Back to the pass's usual culling.</summary>
        public void Restore() => For(doubleSided: false, mirrored: false);
    }

    private void ApplyMaterial(Material? material)
    {
        if (material?.TextureName is not { } texture) return;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_textures.IdFor(texture));
    }

    /// <summary>Whether the item's copy takes shadows and stands near enough for one to show on it.</summary>
    private static bool Receives(in DrawItem item) => item.Extra.W > 0.5f && item.ViewNear < RenderSettings.ShadowDistance;

    /// <summary>The lit program a material needs; shadow lookups only while the frame draws shadows and a copy receives them.</summary>
    private LitVariant VariantFor(Material? material, bool receives)
    {
        if (material is { Unlit: true }) return material.TextureName is null ? LitVariant.Unlit : LitVariant.Unlit | LitVariant.Textured;
        var variant = material?.TextureName is null ? LitVariant.Plain : LitVariant.Textured;
        return _uniforms.Shadows && receives ? variant | LitVariant.Shadowed : variant;
    }

    private LitProgram Lit(LitVariant variant)
    {
        if (_lit[(int)variant] is { } made) return made;
        var shader = new ShaderProgram(ShaderSources.LitVertex, ShaderSources.LitFragment(_hardwareShadow, ShadowMapSize, variant));
        if (!shader.Valid) throw new InvalidOperationException($"The world shader for {variant} surfaces did not compile; see the raylib log above.");
        var program = new LitProgram(shader);
        _lit[(int)variant] = program;
        return program;
    }

    /// <summary>Makes the program current, with this frame's values set the first time it is used in the frame.</summary>
    private LitProgram UseLit(LitVariant variant)
    {
        var program = Lit(variant);
        program.Shader.Use();
        if (program.Frame == _frame) return program;
        program.Frame = _frame;
        var at = program.At;
        ref readonly var u = ref _uniforms;
        ShaderProgram.SetMatrix(at.ViewProjection, u.ViewProjection);
        ShaderProgram.SetVector(at.LightDir, u.LightDirection);
        ShaderProgram.SetVector(at.LightColor, u.Sun);
        ShaderProgram.SetVector(at.AmbientSky, Rgb(RenderSettings.AmbientSkyColor));
        ShaderProgram.SetVector(at.AmbientGround, Rgb(RenderSettings.AmbientGroundColor));
        ShaderProgram.SetVector(at.CameraPos, u.CameraPosition);
        ShaderProgram.SetVector(at.FogColor, Rgb(RenderSettings.SkyHorizonColor));
        ShaderProgram.SetVector(at.FogRange, u.Fog);
        ShaderProgram.SetInt(at.Texture0, 0);
        ShaderProgram.SetInt(at.ShadowMap, 1);
        if (u.Shadows) ShaderProgram.SetMatrix(at.LightVP, _shadow!.LightViewProjection);
        ShaderProgram.SetVector(at.ShadowParams, u.ShadowParams);
        ShaderProgram.SetVector(at.SliceNear, Unbounded);
        ShaderProgram.SetVector(at.SliceFar, Unbounded);
        return program;
    }

    /// <summary>Keeps this frame's lit values for the programs it uses, and binds the shadow map.</summary>
    private void BeginLitFrame(in Matrix4x4 viewProjection, Vector3 cameraPosition, Vector3 lightDirection, Light? light, bool shadows)
    {
        var fog = RenderSettings.FogEnabled
            ? new Vector2(RenderSettings.FogStart, 1f / MathF.Max(RenderSettings.FogEnd - RenderSettings.FogStart, 1e-3f))
            : new Vector2(float.MaxValue, 0f);
        var shadowParams = shadows ? new Vector4(1f, light!.ShadowStrength, 1f / _shadow!.Size, RenderSettings.ShadowDistance) : Vector4.Zero;
        _uniforms = new FrameUniforms(viewProjection, cameraPosition, lightDirection, Rgb(SunOf(light)), fog, shadowParams, shadows);
        BindShadowMap();
    }

    /// <summary>The sun's light on the world: the scene's light, or a warm white when it has none.</summary>
    private static Color SunOf(Light? light) => light is null ? new Color(0.80f, 0.77f, 0.72f) : light.Color * light.Intensity;

    private void BindShadowMap()
    {
        if (_shadow is null) return;
        // Bound even when off: a comparing sampler must always see a depth texture.
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_shadow.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    private static void WriteDump(FrameDump dump, int width, int height, Vector3 cameraPosition, in Matrix4x4 view, in Matrix4x4 projection, Vector3 lightDirection, Light? light)
    {
        var fog = RenderSettings.FogEnabled ? new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd) : new Vector2(float.MaxValue, float.MaxValue);
        try
        {
            dump.Write(width, height, cameraPosition, view, projection, lightDirection, Rgb(SunOf(light)), RenderSettings.SkyHorizonColor,
                Rgb(RenderSettings.AmbientSkyColor), Rgb(RenderSettings.AmbientGroundColor), fog);
            Log.Info($"Frame dump: {dump.ObjectCount} objects of {dump.MeshCount} meshes written to {dump.Path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the frame dump {dump.Path}: {e.Message}");
        }
    }

    private static void UnbindShadowMap()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    private static unsafe int InstanceSize => sizeof(InstanceBuffer.Instance);

    /// <summary>Items that can share a draw get equal keys; unequal things may collide, which only splits a run.</summary>
    private static long BatchKey(GpuMesh gpu, int submesh, Material? material, bool mirrored)
    {
        int materialHash = material is null ? 0 : RuntimeHelpers.GetHashCode(material);
        return ((long)gpu.Id << 32) | (uint)((materialHash * 31 + submesh) * 2 + (mirrored ? 1 : 0));
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    internal static Raylib_cs.Color ToRaylib(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    /// <summary>A run of instance records drawn with one call.</summary>
    /// <param name="Receives">Some copy takes shadows within the shadow distance.</param>
    /// <param name="ViewNear">Metres along the view axis to the nearest point of any copy's bounds.</param>
    /// <param name="ViewFar">Metres along the view axis to the farthest point of any copy's bounds.</param>
    private readonly record struct Batch(GpuMesh Gpu, int Submesh, Material? Material, int FirstInstance, int Count, float Depth, bool Mirrored,
        bool Receives, float ViewNear, float ViewFar)
    {
        public static readonly Comparison<Batch> NearFirst = static (a, b) => a.Depth.CompareTo(b.Depth);
    }

    /// <summary>What every lit program is given once per frame it is used in.</summary>
    private readonly record struct FrameUniforms(Matrix4x4 ViewProjection, Vector3 CameraPosition, Vector3 LightDirection, Vector3 Sun, Vector2 Fog, Vector4 ShadowParams, bool Shadows);

    /// <summary>One compiled lit variant, its uniform locations and the frame its values were last set in.</summary>
    private sealed class LitProgram(ShaderProgram shader)
    {
        public ShaderProgram Shader { get; } = shader;
        public LitLocations At { get; } = new(shader);
        public long Frame { get; set; } = -1;
    }

    /// <summary>Uniform locations of the lit shader (-1 for those a variant compiled out).</summary>
    private sealed class LitLocations
    {
        public LitLocations(ShaderProgram shader)
        {
            ViewProjection = shader.Location("viewProjection");
            LightVP = shader.Location("lightVP");
            LightDir = shader.Location("lightDir");
            LightColor = shader.Location("lightColor");
            AmbientSky = shader.Location("ambientSky");
            AmbientGround = shader.Location("ambientGround");
            CameraPos = shader.Location("cameraPos");
            FogColor = shader.Location("fogColor");
            FogRange = shader.Location("fogRange");
            ShadowParams = shader.Location("shadowParams");
            SliceNear = shader.Location("sliceNear");
            SliceFar = shader.Location("sliceFar");
            Texture0 = shader.Location("texture0");
            ShadowMap = shader.Location("shadowMap");
        }

        public readonly int ViewProjection, LightVP, LightDir, LightColor, AmbientSky, AmbientGround;
        public readonly int CameraPos, FogColor, FogRange, ShadowParams, SliceNear, SliceFar, Texture0, ShadowMap;
    }
}
