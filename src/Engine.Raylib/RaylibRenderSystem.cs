using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using QiaoKuai.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = QiaoKuai.Engine.Rendering.Camera;
using Color = QiaoKuai.Engine.Rendering.Color;
using EngineMaterial = QiaoKuai.Engine.Rendering.Material;
using EngineMesh = QiaoKuai.Engine.Rendering.Mesh;
using Plane = QiaoKuai.Engine.Rendering.Plane;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace QiaoKuai.Engine.Raylib;

/// <summary>
/// Draws the world through raylib in the render hook: the sky gradient, the main camera's view of every visible
/// mesh renderer (culled against the view, lit, fogged), blob shadows, transparent surfaces back to front, then
/// the screen layers in order. Needs an open window; the host adds it.
/// </summary>
public sealed class RaylibRenderSystem : WorldSystem
{
    // Wider than this across, a piece is ground or sea: it hides nothing and draws after everything else.
    private const float GroundSize = 40f;

    private static readonly Vector3 DefaultTowardLight = Vector3.Normalize(new Vector3(0.35f, 1f, -0.45f));

    private readonly List<MeshRenderer> _renderers = [];
    private readonly Dictionary<MeshRenderer, int> _rendererIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<BlobShadow> _shadows = [];
    private readonly List<(IScreenLayer Layer, long Sequence)> _layers = [];
    private readonly HashSet<(IScreenLayer, string)> _reportedLayerErrors = [];
    private readonly List<TransparentDraw> _transparent = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Plane[] _planes = new Plane[6];
    private readonly EngineMaterial _fallbackMaterial = new(Color.White) { Name = "Default" };
    private RaylibMeshCache? _meshes;
    private readonly Dictionary<BatchKey, Batch> _batches = [];
    private readonly List<Batch> _batchOrder = [];
    private readonly Dictionary<ShaderVariant, LitShader> _shaders = [];
    private readonly List<Light> _lights = [];
    private readonly List<ShadowCaster> _casters = [];
    private readonly EngineMaterial _discMaterial = new(Color.Black, ShaderNames.UnlitPrefix + "/Blob shadow") { Name = "Blob shadow" };
    private Bounds[] _casterBounds = [];
    private Vector4[] _positions = [];
    private ShadowMapPass? _shadowPass;
    private SkyPainter? _sky;
    private readonly EngineMesh _seaMesh = MeshFactory.Plane(1f, 1f);
    private readonly EngineMaterial _seaMaterial = new(Color.White) { Name = "Sea" };
    private ShadowBox _shadowBox = new(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Zero, Vector3.One, 1024);
    private FrameLighting _lighting;
    private int _shadowTaps;
    private int _frame;
    private RlMaterial _material;
    private RlMaterial _instancedMaterial;
    private EngineMesh? _disc;
    private GlFunctions? _gl;
    private Diagnostics.Log? _log;
    private SceneTarget? _target;
    private long _layerSequence;
    private double _lastFrameStart = double.NaN;
    private bool _ready;

    public RenderStats Stats { get; } = new();

    /// <summary>GPU textures; the UI layer draws its sprites through the same cache.</summary>
    public RaylibTextureCache Textures { get; } = new();

    /// <summary>Skip renderers whose bounds are outside the view (on by default; off to measure its effect).</summary>
    public bool FrustumCulling { get; set; } = true;

    /// <summary>
    /// Opaque sub-meshes that share a mesh and a material go in one instanced draw from this many up; blocks of a
    /// level mostly do. 0 turns instancing off.
    /// </summary>
    public int InstancingThreshold { get; set; } = 3;

    /// <summary>
    /// 4× multisampling of the sky and the 3D view, switchable between frames: on, they draw into a multisampled
    /// buffer resolved into the window's plain one (the UI draws after, unsampled). Off costs the software
    /// rasteriser well under half as much. Ignored where the driver has no multisampled buffers.
    /// </summary>
    public bool Msaa { get; set; }

    /// <summary>Real-time shadows from the sun for every renderer that casts them; switchable between frames.</summary>
    public ShadowQuality Shadows { get; set; } = ShadowQuality.On;

    /// <summary>When set, the next frame is saved to this file just before it is shown.</summary>
    public string? CapturePath { get; set; }

    /// <summary>Raised after a capture with the path and whether the file was written.</summary>
    public event Action<string, bool>? Captured;

    /// <summary>Adds a layer drawn over the 3D view; layers draw in ascending order, equal orders as added.</summary>
    public void AddLayer(IScreenLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (_layers.Exists(l => ReferenceEquals(l.Layer, layer)))
        {
            return;
        }

        _layers.Add((layer, _layerSequence++));
        _layers.Sort(static (a, b) => a.Layer.Order != b.Layer.Order ? a.Layer.Order.CompareTo(b.Layer.Order) : a.Sequence.CompareTo(b.Sequence));
    }

    public bool RemoveLayer(IScreenLayer layer) => _layers.RemoveAll(l => ReferenceEquals(l.Layer, layer)) > 0;

    public IReadOnlyList<IScreenLayer> Layers => [.. _layers.Select(l => l.Layer)];

    protected override void ComponentAdded(Component component)
    {
        switch (component)
        {
            case MeshRenderer r when !_rendererIndex.ContainsKey(r):
                _rendererIndex[r] = _renderers.Count;
                _renderers.Add(r);
                break;
            case BlobShadow s:
                _shadows.Add(s);
                break;
            case Light l:
                _lights.Add(l);
                break;
        }
    }

    protected override void ComponentRemoved(Component component)
    {
        switch (component)
        {
            case MeshRenderer r when _rendererIndex.Remove(r, out var index):
                // Swap with the last so removal stays cheap with thousands of blocks.
                var last = _renderers[^1];
                _renderers[index] = last;
                _renderers.RemoveAt(_renderers.Count - 1);
                if (!ReferenceEquals(last, r))
                {
                    _rendererIndex[last] = index;
                }

                break;
            case BlobShadow s:
                _shadows.Remove(s);
                break;
            case Light l:
                _lights.Remove(l);
                break;
        }
    }

    private void EnsureReady()
    {
        if (_ready)
        {
            return;
        }

        _ready = true;
        _meshes = new RaylibMeshCache();
        _material = LoadMaterialDefault();
        _instancedMaterial = LoadMaterialDefault();
        if (!Shader(new ShaderVariant(Instanced: true, ShadowTaps: 0, Grass: false, Textured: true)).IsLit)
        {
            InstancingThreshold = 0;
        }

        _disc = MakeDisc(24);
        _sky = new SkyPainter(_disc);
        _gl = GlFunctions.Load();
        if (_gl is null)
        {
            Log.Warning("The renderer found no OpenGL entry points of its own; no multisampling, no sun shadows, and clears leave the stencil out.");
        }
        else
        {
            _shadowPass = new ShadowMapPass(_gl);
        }

        _target = new SceneTarget(_gl);
    }

    private Diagnostics.Log Log => _log ?? World.Log;

    /// <summary>
    /// Gets the GPU side ready before the first frame: the usual kinds of 3D shader compiled and tried once
    /// (the software rasteriser compiles each for real at its first draw), the shadow map made and drawn into,
    /// the sky's shader tried. A host calls it with the window open while the first scene is still being built
    /// on another thread; what it draws is cleared by the first frame.
    /// </summary>
    public void Prepare(Diagnostics.Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        EnsureReady();
        var cube = MeshFactory.Cube();
        var gpu = _meshes!.Get(cube);
        var model = RaylibConvert.ModelMatrix(Matrix4x4.CreateTranslation(0, 0, 5));
        if (_shadowPass is not null)
        {
            var box = new ShadowBox(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(-2), new Vector3(2), 1024);
            _casters.Clear();
            for (var i = 0; i < Math.Max(1, InstancingThreshold); i++)
            {
                _casters.Add(new ShadowCaster(gpu, 0, model, new Bounds(new Vector3(0, 0, 5), Vector3.One), false));
            }

            // Both maps of the pair, with instanced and single casters.
            _shadowTaps = _shadowPass.Draw(box, _casters, InstancingThreshold, Stats) ? 1 : 0;
            _shadowPass.Draw(box, [_casters[0]], InstancingThreshold, Stats);
            _casters.Clear();
            _shadowBox = box;
        }

        var view = new Camera3D { Position = Vector3.Zero, Target = new Vector3(0, 0, -1), Up = Vector3.UnitY, FovY = 55f, Projection = CameraProjection.Perspective };
        _frame++;
        _lighting = new FrameLighting(Vector3.UnitY, Vector3.One, Vector3.One, Vector3.One, Vector3.One, Vector3.One, new Vector2(1e9f, 2e9f), Vector3.Zero, Matrix4x4.Identity, Vector3.Zero, Vector4.Zero, 0f, 0f, []);
        BeginMode3D(view);
        var flat = new EngineMaterial(Color.White);
        var textured = new EngineMaterial(Color.White) { MainTexture = new Rendering.Texture2D(1, 1, Color.White) };
        Span<Matrix4x4> models = [model, model, model];
        foreach (var material in new[] { flat, textured })
        {
            foreach (var shaded in new[] { true, false })
            {
                DrawSubMesh(gpu, 0, material, model, shaded);
                if (InstancingThreshold > 0)
                {
                    DrawInstanced(gpu, 0, material, models[..Math.Min(3, InstancingThreshold)], shaded);
                }
            }
        }

        _sky!.Draw(_meshes, new RenderSettings { CloudCount = 0 }, Vector3.Zero, new Vector3(0, 0.3f, 1f), 200f, 0, Stats);
        EndMode3D();
        _shadowTaps = 0;
        _target!.Clear(new Raylib_cs.Color(0, 0, 0, 255));
    }

    private LitShader Shader(ShaderVariant variant)
    {
        if (!_shaders.TryGetValue(variant, out var shader))
        {
            shader = new LitShader(Log, variant);
            _shaders[variant] = shader;
        }

        return shader;
    }

    protected override void Render()
    {
        EnsureReady();
        var start = _clock.Elapsed.TotalMilliseconds;
        Stats.FrameMs = double.IsNaN(_lastFrameStart) ? 0 : start - _lastFrameStart;
        _lastFrameStart = start;
        Stats.DrawCalls = 0;
        Stats.Triangles = 0;
        Stats.Culled = 0;
        Stats.ShadowDrawCalls = 0;
        Stats.ShadowCasters = 0;
        _frame++;
        _meshes!.BeginFrame();
        Textures.BeginFrame();

        BeginDrawing();
        var settings = RenderSettings.Of(World);
        var camera = Camera.Main(World);
        var shadowTaps = 0;
        if (camera is not null)
        {
            var wantShadows = Shadows != ShadowQuality.Off && _shadowPass is not null && !camera.Orthographic;
            Collect(camera, wantShadows, MathF.Min(settings.ShadowDistance, camera.FarClip));
            if (wantShadows && DrawShadowMap(camera, settings))
            {
                // High: a map of twice the resolution, and four filtered taps for a softer edge.
                shadowTaps = Shadows == ShadowQuality.High ? 4 : 1;
            }
        }

        _target!.Begin(Msaa, GetRenderWidth(), GetRenderHeight());
        Stats.Multisampled = _target.Multisampled;
        DrawBackground(camera, settings);
        if (camera is not null)
        {
            Draw3D(camera, settings, shadowTaps);
        }

        _target.End();
        DrawLayers();
        Stats.Uploads = _meshes.Uploads + Textures.Uploads;
        if (CapturePath is { } path)
        {
            CapturePath = null;
            Capture(path);
        }

        EndDrawing();
        Stats.Frames++;
        Stats.RenderMs = _clock.Elapsed.TotalMilliseconds - start;
    }

    /// <summary>The first enabled directional light on an active object, in the order they were added.</summary>
    private Light? Sun()
    {
        foreach (var light in _lights)
        {
            if (light.Enabled && light.Type == LightType.Directional && !light.IsDestroyed && light.SceneObject.ActiveInHierarchy)
            {
                return light;
            }
        }

        return null;
    }

    private void DrawBackground(Camera? camera, RenderSettings settings)
    {
        if (camera is { BackgroundIsSky: false })
        {
            _target!.Clear(RaylibConvert.ToRaylib(camera.ClearColor));
            return;
        }

        var width = GetScreenWidth();
        var height = GetScreenHeight();
        var bottom = RaylibConvert.ToRaylib(settings.SkyBottomColor);
        _target!.Clear(bottom);
        // The gradient ends at the horizon, where the fogged ground meets the sky in the same colour.
        var horizon = height;
        if (camera is not null)
        {
            var forward = camera.Transform.Forward;
            var flat = new Vector3(forward.X, 0, forward.Z);
            if (flat.LengthSquared() > 1e-6f && !camera.Orthographic)
            {
                var far = camera.Transform.Position + (Vector3.Normalize(flat) * 10_000f);
                var screen = camera.WorldToScreenPoint(far);
                horizon = Math.Clamp((int)MathF.Round(height - (screen.Y * height / camera.PixelHeight)), 0, height);
            }
        }

        if (horizon > 0)
        {
            DrawRectangleGradientV(0, 0, width, horizon, RaylibConvert.ToRaylib(settings.SkyTopColor), bottom);
        }
    }

    /// <summary>
    /// Sorts the frame's renderers: opaque sub-meshes in view into batches by mesh and material, transparent ones
    /// into the back-to-front list, and — when shadows are on — every opaque caster, in view or not, since what
    /// stands off screen can still throw its shadow into it.
    /// </summary>
    private void Collect(Camera camera, bool casters, float shadowReach)
    {
        var cameraPosition = camera.Transform.Position;
        var reach2 = shadowReach * shadowReach;
        camera.CalculateFrustumPlanes().CopyTo(_planes, 0);
        _transparent.Clear();
        _casters.Clear();
        foreach (var renderer in _renderers)
        {
            if (!renderer.IsVisible || renderer.Mesh is not { VertexCount: > 0 } mesh)
            {
                continue;
            }

            var localToWorld = renderer.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transformed(localToWorld);
            var inView = !FrustumCulling || GeometryUtility.TestPlanesAABB(_planes, bounds);
            var casts = casters && renderer.CastShadow;
            if (!inView)
            {
                Stats.Culled++;
                if (!casts)
                {
                    continue;
                }
            }

            var gpu = _meshes!.Get(mesh);
            var model = RaylibConvert.ModelMatrix(localToWorld);
            var materials = renderer.Materials;
            // Near to far, so the depth test turns away hidden pixels before they are shaded; ground-sized
            // pieces, under everything, go last.
            var size = bounds.Size;
            var depthKey = Vector3.DistanceSquared(bounds.Center, cameraPosition) + (MathF.Max(size.X, size.Z) > GroundSize ? 1e12f : 0f);
            // Only what lies within the shadows' reach reads the shadow map: a texture read is the software
            // rasteriser's dearest step, and the land far below would pay it for every pixel.
            var shaded = casters && renderer.ReceiveShadow && bounds.SqrDistance(cameraPosition) < reach2;
            for (var s = 0; s < gpu.SubMeshes.Length; s++)
            {
                var material = materials.Count == 0 ? _fallbackMaterial : materials[Math.Min(s, materials.Count - 1)] ?? _fallbackMaterial;
                var transparent = material.IsTransparent;
                if (casts && !transparent && material.Shader != ShaderNames.Grass)
                {
                    _casters.Add(new ShadowCaster(gpu, s, model, bounds, renderer.TwoSidedShadow));
                }

                if (!inView)
                {
                    continue;
                }

                if (transparent)
                {
                    _transparent.Add(new TransparentDraw(gpu, s, material, model, Vector3.DistanceSquared(bounds.Center, cameraPosition), shaded));
                    continue;
                }

                var key = new BatchKey(gpu, s, material, shaded);
                if (!_batches.TryGetValue(key, out var batch))
                {
                    batch = new Batch(key);
                    _batches[key] = batch;
                }

                if (batch.Models.Count == 0)
                {
                    _batchOrder.Add(batch);
                    batch.Nearest = float.MaxValue;
                }

                batch.Models.Add(model);
                batch.Keys.Add(depthKey);
                batch.Nearest = MathF.Min(batch.Nearest, depthKey);
            }
        }
    }

    /// <summary>Fits the sun's box to the casters around the view and draws them into the shadow map.</summary>
    private bool DrawShadowMap(Camera camera, RenderSettings settings)
    {
        if (_casters.Count == 0 || camera.Orthographic)
        {
            return false;
        }

        var sun = Sun();
        var travel = sun is null ? -DefaultTowardLight : sun.Direction;
        if (_casterBounds.Length < _casters.Count)
        {
            _casterBounds = new Bounds[Math.Max(_casters.Count, _casterBounds.Length * 2)];
        }

        for (var i = 0; i < _casters.Count; i++)
        {
            _casterBounds[i] = _casters[i].Bounds;
        }

        var t = camera.Transform;
        var distance = MathF.Min(settings.ShadowDistance, camera.FarClip);
        var (centre, radius) = ShadowBox.ViewSphere(t.Position, t.Forward, camera.FieldOfView, camera.Aspect, camera.NearClip, distance);
        var size = Shadows == ShadowQuality.High ? 2048 : 1024;
        if (ShadowBox.Fit(travel, _casterBounds.AsSpan(0, _casters.Count), centre, radius, size) is not { } box)
        {
            return false;
        }

        if (!_shadowPass!.Draw(box, _casters, InstancingThreshold, Stats))
        {
            return false;
        }

        _shadowBox = _shadowPass.SampledBox;
        return true;
    }

    private void Draw3D(Camera camera, RenderSettings settings, int shadowTaps)
    {
        var t = camera.Transform;
        var position = t.Position;
        var view = new Camera3D
        {
            Position = RaylibConvert.Mirror(position),
            Target = RaylibConvert.Mirror(position + t.Forward),
            Up = RaylibConvert.Mirror(t.Up),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(Math.Max(0.001, camera.NearClip), Math.Max(camera.NearClip + 0.01, camera.FarClip));

        var sun = Sun();
        var towardLight = sun is null ? DefaultTowardLight : -sun.Direction;
        var lightColor = sun is null ? new Vector3(0.8f) : RaylibConvert.ToVector3(sun.Color) * sun.Intensity;
        var ambient = settings.AmbientIntensity;
        var fogRange = settings.Fog ? new Vector2(settings.FogStartDistance, settings.FogEndDistance) : new Vector2(1e9f, 2e9f);
        var shadowDistance = MathF.Min(settings.ShadowDistance, camera.FarClip);
        var texel = shadowTaps > 0 ? _shadowBox.TexelSize : 0f;
        var positions = settings.GlobalVectorArray(ShaderNames.Positions);
        if (_positions.Length != Math.Min(positions.Length, LitShader.MaxArrayLength))
        {
            _positions = new Vector4[Math.Min(positions.Length, LitShader.MaxArrayLength)];
        }

        for (var i = 0; i < _positions.Length; i++)
        {
            // Positions come in the engine's space; the shader works in OpenGL's.
            _positions[i] = new Vector4(positions[i].X, positions[i].Y, -positions[i].Z, positions[i].W);
        }

        _lighting = new FrameLighting(
            RaylibConvert.Mirror(towardLight),
            lightColor,
            RaylibConvert.ToVector3(settings.AmbientSkyColor) * ambient,
            RaylibConvert.ToVector3(settings.AmbientEquatorColor) * ambient,
            RaylibConvert.ToVector3(settings.AmbientGroundColor) * ambient,
            RaylibConvert.ToVector3(settings.FogColor),
            fogRange,
            view.Position,
            shadowTaps > 0 ? _shadowPass!.LightViewProjection : Matrix4x4.Identity,
            new Vector3(texel * 2.5f, shadowDistance * 0.8f, shadowDistance),
            new Vector4(0.5f / _shadowBox.MapSize, 0.5f / _shadowBox.MapSize, Math.Clamp(settings.ShadowStrength, 0f, 1f), 0f),
            (float)World.Time.ScaledTime,
            settings.GetGlobalFloat(ShaderNames.PositionCount),
            _positions);
        _shadowTaps = shadowTaps;

        BeginMode3D(view);
        if (camera.BackgroundIsSky && !camera.Orthographic)
        {
            _sky!.Draw(_meshes!, settings, position, towardLight, camera.FarClip, World.Time.UnscaledTime, Stats);
        }

        DrawBatches();
        DrawSea(camera, settings);
        // The blob stays whatever the shadow quality: it is how a jump is judged, not a shadow of the sun.
        DrawShadows(settings);
        DrawTransparent();
        EndMode3D();
    }

    /// <summary>
    /// The sea: one flat square under the camera reaching to the far plane on every side, lit, shadowed and fogged
    /// like the ground, so it fades into the horizon's haze. Drawn after the opaque world, which hides most of it.
    /// </summary>
    private void DrawSea(Camera camera, RenderSettings settings)
    {
        if (settings.SeaHeight is not { } height || camera.Orthographic)
        {
            return;
        }

        var eye = camera.Transform.Position;
        if (eye.Y <= height)
        {
            return;
        }

        var reach = MathF.Max(10f, camera.FarClip);
        // Whole steps, so the square's corners do not swim under the camera.
        var centre = new Vector3(MathF.Round(eye.X / 16f) * 16f, height, MathF.Round(eye.Z / 16f) * 16f);
        var place = Matrix4x4.CreateScale(reach * 2f, 1f, reach * 2f) * Matrix4x4.CreateTranslation(centre);
        _seaMaterial.Color = settings.SeaColor;
        var shaded = eye.Y - height < MathF.Min(settings.ShadowDistance, camera.FarClip);
        DrawSubMesh(_meshes!.Get(_seaMesh), 0, _seaMaterial, RaylibConvert.ModelMatrix(place), shaded);
    }

    /// <summary>The frame's shader for a draw, its per-frame values set on first use this frame.</summary>
    private LitShader Use(bool instanced, EngineMaterial material, bool shaded)
    {
        var unlit = ShaderNames.IsUnlit(material.Shader);
        var shader = Shader(new ShaderVariant(instanced, shaded && !unlit ? _shadowTaps : 0, material.Shader == ShaderNames.Grass, material.MainTexture is not null));
        if (shader.FrameStamp != _frame)
        {
            shader.FrameStamp = _frame;
            shader.SetFrame(_lighting);
        }

        return shader;
    }

    private void Bind(ref RlMaterial target, LitShader shader, EngineMaterial material)
    {
        var texture = material.MainTexture is { } tex ? Textures.Get(tex) : RaylibTextureCache.White;
        target.Shader = shader.Shader;
        unsafe
        {
            target.Maps[(int)MaterialMapIndex.Diffuse].Color = RaylibConvert.ToRaylib(material.Color);
            target.Maps[(int)MaterialMapIndex.Diffuse].Texture = texture;
            target.Maps[(int)MaterialMapIndex.Occlusion].Texture = new RlTexture
            {
                Id = shader.Variant.ShadowTaps > 0 ? _shadowPass!.DepthTexture : 0,
                Width = _shadowBox.MapSize,
                Height = _shadowBox.MapSize,
                Mipmaps = 1,
            };
        }

        if (shader.Variant.Grass)
        {
            shader.SetGrass(new Vector4(
                material.HasProperty(ShaderNames.SwayProperty) ? material.GetFloat(ShaderNames.SwayProperty) : 0.08f,
                material.HasProperty(ShaderNames.PushRadiusProperty) ? material.GetFloat(ShaderNames.PushRadiusProperty) : 0.9f,
                material.HasProperty(ShaderNames.WindSpeedProperty) ? material.GetFloat(ShaderNames.WindSpeedProperty) : 1.8f,
                0f));
        }
    }

    private void DrawBatches()
    {
        _batchOrder.Sort(static (a, b) => a.Nearest.CompareTo(b.Nearest));
        foreach (var batch in _batchOrder)
        {
            var (gpu, subMesh, material, receive) = batch.Key;
            if (batch.Models.Count > 1)
            {
                CollectionsMarshal.AsSpan(batch.Keys).Sort(CollectionsMarshal.AsSpan(batch.Models));
            }

            if (InstancingThreshold <= 0 || batch.Models.Count < InstancingThreshold)
            {
                foreach (var model in batch.Models)
                {
                    DrawSubMesh(gpu, subMesh, material, model, receive);
                }
            }
            else
            {
                DrawInstanced(gpu, subMesh, material, CollectionsMarshal.AsSpan(batch.Models), receive);
            }

            batch.Models.Clear();
            batch.Keys.Clear();
        }

        _batchOrder.Clear();
        // Keys hold meshes and materials: let go of the ones no longer drawn.
        if (_batches.Count > 4096)
        {
            _batches.Clear();
        }
    }

    private void DrawInstanced(GpuMesh gpu, int subMesh, EngineMaterial material, ReadOnlySpan<Matrix4x4> models, bool receive)
    {
        var shader = Use(instanced: true, material, receive);
        Bind(ref _instancedMaterial, shader, material);
        var st = new Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y);
        shader.SetDraw(st, ShaderNames.IsUnlit(material.Shader));
        foreach (var piece in gpu.SubMeshes[subMesh])
        {
            unsafe
            {
                fixed (Matrix4x4* transforms = models)
                {
                    DrawMeshInstanced(piece, _instancedMaterial, transforms, models.Length);
                }
            }

            Stats.DrawCalls++;
        }

        Stats.Triangles += gpu.Triangles[subMesh] * models.Length;
    }

    private void DrawSubMesh(GpuMesh gpu, int subMesh, EngineMaterial material, Matrix4x4 model, bool receive)
    {
        var shader = Use(instanced: false, material, receive);
        Bind(ref _material, shader, material);
        var st = new Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y);
        shader.SetDraw(st, ShaderNames.IsUnlit(material.Shader));
        foreach (var piece in gpu.SubMeshes[subMesh])
        {
            DrawMesh(piece, _material, model);
            Stats.DrawCalls++;
        }

        Stats.Triangles += gpu.Triangles[subMesh];
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0)
        {
            return;
        }

        _transparent.Sort(static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var d in _transparent)
        {
            DrawSubMesh(d.Mesh, d.SubMesh, d.Material, d.Model, d.Receive);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawShadows(RenderSettings settings)
    {
        if (_shadows.Count == 0)
        {
            return;
        }

        var gpu = _meshes!.Get(_disc!);
        var drawn = false;
        foreach (var shadow in _shadows)
        {
            if (!shadow.Enabled || shadow.IsDestroyed || !shadow.SceneObject.ActiveInHierarchy || shadow.Project(settings) is not { } disc)
            {
                continue;
            }

            if (!drawn)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                drawn = true;
            }

            // Lifted a hair above the ground so it does not fight with it for depth.
            var place = Matrix4x4.CreateScale(disc.Radius, 1f, disc.Radius) * Matrix4x4.CreateTranslation(disc.Point + new Vector3(0, 0.02f, 0));
            _discMaterial.Color = new Color(0f, 0f, 0f, Math.Clamp(disc.Opacity, 0f, 1f));
            DrawSubMesh(gpu, 0, _discMaterial, RaylibConvert.ModelMatrix(place), receive: false);
        }

        if (drawn)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawLayers()
    {
        foreach (var (layer, _) in _layers.ToArray())
        {
            try
            {
                layer.Draw(World);
            }
            catch (Exception ex)
            {
                // Once per layer and message: a layer failing every frame must not flood the log.
                if (_reportedLayerErrors.Add((layer, ex.Message)))
                {
                    World.Log.Error($"Screen layer {layer.GetType().Name} failed: {ex}");
                }
            }
        }
    }

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var ok = false;
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            var image = LoadImageFromScreen();
            ok = ExportImage(image, path);
            UnloadImage(image);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"Screenshot to {path} failed: {ex.Message}");
        }

        if (ok)
        {
            World.Log.Info($"Screenshot saved to {path}");
        }
        else
        {
            World.Log.Error($"Screenshot to {path} was not written.");
        }

        Captured?.Invoke(path, ok);
    }

    /// <summary>
    /// A unit disc facing up, dark out to an inner ring and fading to nothing at the rim through its vertex alpha:
    /// a soft shadow without a texture.
    /// </summary>
    private static EngineMesh MakeDisc(int segments)
    {
        const float inner = 0.55f;
        var vertices = new List<Vector3> { Vector3.Zero };
        var colors = new List<Color> { Color.White };
        for (var i = 0; i < segments; i++)
        {
            var a = 2f * MathF.PI * i / segments;
            vertices.Add(new Vector3(MathF.Sin(a) * inner, 0, MathF.Cos(a) * inner));
            colors.Add(Color.White);
        }

        for (var i = 0; i < segments; i++)
        {
            var a = 2f * MathF.PI * i / segments;
            vertices.Add(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)));
            colors.Add(Color.Clear);
        }

        var tris = new List<int>();
        void Face(int a, int b, int c)
        {
            // Clockwise seen from above, the engine's front-face order.
            if (Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]).Y < 0)
            {
                (b, c) = (c, b);
            }

            tris.AddRange([a, b, c]);
        }

        for (var i = 0; i < segments; i++)
        {
            var next = (i + 1) % segments;
            var (i0, i1) = (1 + i, 1 + next);
            var (o0, o1) = (1 + segments + i, 1 + segments + next);
            Face(0, i0, i1);
            Face(i0, o0, o1);
            Face(i0, o1, i1);
        }

        var mesh = new EngineMesh("Blob shadow")
        {
            Vertices = [.. vertices],
            Colors = [.. colors],
            Normals = [.. vertices.Select(_ => Vector3.UnitY)],
        };
        mesh.Triangles = [.. tris];
        return mesh;
    }

    protected override void Shutdown() => ReleaseGpu();

    /// <summary>Lets go of every GPU resource; must run before the window closes. Safe to call twice.</summary>
    internal void ReleaseGpu()
    {
        if (!_ready)
        {
            return;
        }

        _meshes?.Dispose();
        Textures.Dispose();
        _target?.Dispose();
        _shadowPass?.Dispose();
        _shadowPass = null;
        _sky?.Dispose();
        _sky = null;
        foreach (var material in new[] { _material, _instancedMaterial })
        {
            var m = material;
            unsafe
            {
                // The material must not take our textures or the default ones with it.
                m.Maps[(int)MaterialMapIndex.Diffuse].Texture = RaylibTextureCache.White;
                m.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
            }

            m.Shader = new Raylib_cs.Shader { Id = Rlgl.GetShaderIdDefault() };
            UnloadMaterial(m);
        }

        _batches.Clear();
        _batchOrder.Clear();
        foreach (var shader in _shaders.Values)
        {
            shader.Dispose();
        }

        _shaders.Clear();
        _ready = false;
    }

    private readonly record struct BatchKey(GpuMesh Mesh, int SubMesh, EngineMaterial Material, bool Receive);

    private sealed class Batch(BatchKey key)
    {
        public BatchKey Key { get; } = key;

        public List<Matrix4x4> Models { get; } = [];

        /// <summary>Squared distance from the camera, one per model, for the near-to-far order.</summary>
        public List<float> Keys { get; } = [];

        public float Nearest { get; set; }
    }

    private readonly record struct TransparentDraw(GpuMesh Mesh, int SubMesh, EngineMaterial Material, Matrix4x4 Model, float DistanceSquared, bool Receive);
}
