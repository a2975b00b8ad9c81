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
public sealed partial class RaylibRenderSystem : WorldSystem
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
    private bool _prepared;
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
                _casterStates.Add(new ShadowCasterState());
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
                _casterCache.Leave(_casterStates[index]);
                var last = _renderers[^1];
                _renderers[index] = last;
                _renderers.RemoveAt(_renderers.Count - 1);
                _casterStates[index] = _casterStates[^1];
                _casterStates.RemoveAt(_casterStates.Count - 1);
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

    private Diagnostics.Log Log => _log ?? World.Log;

    protected override void Render()
    {
        if (!_prepared && World is { } world)
        {
            Prepare(world.Log);
        }

        EnsureReady();
        var start = _clock.Elapsed.TotalMilliseconds;
        Stats.FrameMs = double.IsNaN(_lastFrameStart) ? 0 : start - _lastFrameStart;
        _lastFrameStart = start;
        Stats.DrawCalls = 0;
        Stats.Triangles = 0;
        Stats.Culled = 0;
        Stats.ShadowDrawCalls = 0;
        Stats.ShadowCasters = 0;
        Stats.ShadowRedraws = 0;
        Stats.ShadowTexelsCopied = 0;
        Stats.ShadowCached = 0;
        _frame++;
        _meshes!.BeginFrame();
        Textures.BeginFrame();

        BeginDrawing();
        var settings = RenderSettings.Of(World);
        var camera = Camera.Main(World);
        var shadowTaps = 0;
        if (camera is not null)
        {
            // The very first frame goes without the sun's shadows (the blob stays): drawing every caster into the map
            // once is work the first sight of the window can do without, and the next frame has them.
            var wantShadows = Shadows != ShadowQuality.Off && _shadowPass is not null && !camera.Orthographic && Stats.Frames > 0;
            Collect(camera, wantShadows, MathF.Min(settings.ShadowDistance, camera.FarClip), settings.PointLightIntensity);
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

    /// <summary>
    /// Sorts the frame's renderers: opaque sub-meshes in view into batches by mesh and material, transparent ones
    /// into the back-to-front list, and — when shadows are on — every opaque caster, in view or not, since what
    /// stands off screen can still throw its shadow into it.
    /// </summary>
    private void Collect(Camera camera, bool casters, float shadowReach, float lampStrength)
    {
        var cameraPosition = camera.Transform.Position;
        var reach2 = shadowReach * shadowReach;
        camera.CalculateFrustumPlanes().CopyTo(_planes, 0);
        _pointLights.Gather(_lights, _planes, cameraPosition, lampStrength);
        _transparent.Clear();
        _casters.Clear();
        if (casters != _tracking)
        {
            // Off, nothing is watched; back on, the still map is out of date and everything settles anew.
            _tracking = casters;
            ResetCasterCache();
        }

        _casterCache.BeginFrame();
        for (var index = 0; index < _renderers.Count; index++)
        {
            var renderer = _renderers[index];
            if (!renderer.IsVisible || renderer.Mesh is not { VertexCount: > 0 } mesh)
            {
                if (casters)
                {
                    _casterCache.Leave(_casterStates[index]);
                }

                continue;
            }

            var localToWorld = renderer.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transformed(localToWorld);
            var inView = !FrustumCulling || GeometryUtility.TestPlanesAABB(_planes, bounds);
            var gpu = _meshes!.Get(mesh);
            var materials = renderer.Materials;
            var casts = false;
            if (casters && renderer.CastShadow)
            {
                for (var s = 0; s < gpu.SubMeshes.Length && !casts; s++)
                {
                    casts = CastsFrom(renderer, s);
                }
            }

            // In the still map its shadow is drawn already; otherwise it is drawn over the map this frame.
            var still = casters && ObserveCaster(index, casts, localToWorld, mesh);
            if (!inView)
            {
                Stats.Culled++;
                if (!casts || still)
                {
                    continue;
                }
            }

            var model = RaylibConvert.ModelMatrix(localToWorld);
            // Near to far, so the depth test turns away hidden pixels before they are shaded; ground-sized
            // pieces, under everything, go last.
            var size = bounds.Size;
            var depthKey = Vector3.DistanceSquared(bounds.Center, cameraPosition) + (MathF.Max(size.X, size.Z) > GroundSize ? 1e12f : 0f);
            // Only what lies within the shadows' reach reads the shadow map: a texture read is the software
            // rasteriser's dearest step, and the land far below would pay it for every pixel.
            var shaded = casters && renderer.ReceiveShadow && bounds.SqrDistance(cameraPosition) < reach2;
            var lights = inView ? _pointLights.Pick(bounds) : LightPick.None;
            for (var s = 0; s < gpu.SubMeshes.Length; s++)
            {
                var material = materials.Count == 0 ? _fallbackMaterial : materials[Math.Min(s, materials.Count - 1)] ?? _fallbackMaterial;
                var transparent = material.IsTransparent;
                if (casts && CastsFrom(renderer, s))
                {
                    if (still)
                    {
                        Stats.ShadowCached++;
                    }
                    else
                    {
                        _casters.Add(new ShadowCaster(gpu, s, model, bounds, renderer.TwoSidedShadow));
                    }
                }

                if (!inView)
                {
                    continue;
                }

                if (transparent)
                {
                    _transparent.Add(new TransparentDraw(gpu, s, material, model, Vector3.DistanceSquared(bounds.Center, cameraPosition), shaded, lights));
                    continue;
                }

                var key = new BatchKey(gpu, s, material, shaded, lights);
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
            _positions,
            _pointPlaces,
            _pointColours,
            FillPointLights());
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

    /// <summary>The frame's shader for a draw, its per-frame values set on first use this frame.</summary>
    private LitShader Use(bool instanced, EngineMaterial material, bool shaded, LightPick lights)
    {
        var unlit = ShaderNames.IsUnlit(material.Shader);
        var shader = Shader(new ShaderVariant(instanced, shaded && !unlit ? _shadowTaps : 0, material.Shader == ShaderNames.Grass, material.MainTexture is not null, unlit ? 0 : lights.Count));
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
            var (gpu, subMesh, material, receive, lights) = batch.Key;
            if (batch.Models.Count > 1)
            {
                CollectionsMarshal.AsSpan(batch.Keys).Sort(CollectionsMarshal.AsSpan(batch.Models));
            }

            if (InstancingThreshold <= 0 || batch.Models.Count < InstancingThreshold)
            {
                foreach (var model in batch.Models)
                {
                    DrawSubMesh(gpu, subMesh, material, model, receive, lights);
                }
            }
            else
            {
                DrawInstanced(gpu, subMesh, material, CollectionsMarshal.AsSpan(batch.Models), receive, lights);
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

    private void DrawInstanced(GpuMesh gpu, int subMesh, EngineMaterial material, ReadOnlySpan<Matrix4x4> models, bool receive, LightPick lights)
    {
        var shader = Use(instanced: true, material, receive, lights);
        Bind(ref _instancedMaterial, shader, material);
        var st = new Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y);
        shader.SetDraw(st, ShaderNames.IsUnlit(material.Shader), lights);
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

    /// <summary>One draw; <paramref name="lights"/> are the point lights that light it, none unless given.</summary>
    private void DrawSubMesh(GpuMesh gpu, int subMesh, EngineMaterial material, Matrix4x4 model, bool receive, LightPick? lights = null)
    {
        var pick = lights ?? LightPick.None;
        var shader = Use(instanced: false, material, receive, pick);
        Bind(ref _material, shader, material);
        var st = new Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y);
        shader.SetDraw(st, ShaderNames.IsUnlit(material.Shader), pick);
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
            DrawSubMesh(d.Mesh, d.SubMesh, d.Material, d.Model, d.Receive, d.Lights);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private readonly record struct BatchKey(GpuMesh Mesh, int SubMesh, EngineMaterial Material, bool Receive, LightPick Lights);

    private sealed class Batch(BatchKey key)
    {
        public BatchKey Key { get; } = key;

        public List<Matrix4x4> Models { get; } = [];

        /// <summary>Squared distance from the camera, one per model, for the near-to-far order.</summary>
        public List<float> Keys { get; } = [];

        public float Nearest { get; set; }
    }

    private readonly record struct TransparentDraw(GpuMesh Mesh, int SubMesh, EngineMaterial Material, Matrix4x4 Model, float DistanceSquared, bool Receive, LightPick Lights);
}
