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

namespace QiaoKuai.Engine.Raylib;

/// <summary>
/// Draws the world through raylib in the render hook: the sky gradient, the main camera's view of every visible
/// mesh renderer (culled against the view, lit, fogged), blob shadows, transparent surfaces back to front, then
/// the screen layers in order. Needs an open window; the host adds it.
/// </summary>
public sealed class RaylibRenderSystem : WorldSystem
{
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
    private LitShader? _shader;
    private LitShader? _instancedShader;
    private RlMaterial _material;
    private RlMaterial _instancedMaterial;
    private EngineMesh? _disc;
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

    protected internal override void ComponentAdded(Component component)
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
        }
    }

    protected internal override void ComponentRemoved(Component component)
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
        _shader = new LitShader(World.Log, instanced: false);
        _instancedShader = new LitShader(World.Log, instanced: true);
        _material = LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _instancedMaterial = LoadMaterialDefault();
        _instancedMaterial.Shader = _instancedShader.Shader;
        if (!_instancedShader.IsLit)
        {
            InstancingThreshold = 0;
        }
        _disc = MakeDisc(24);
    }

    protected internal override void Render()
    {
        EnsureReady();
        var start = _clock.Elapsed.TotalMilliseconds;
        Stats.FrameMs = double.IsNaN(_lastFrameStart) ? 0 : start - _lastFrameStart;
        _lastFrameStart = start;
        Stats.DrawCalls = 0;
        Stats.Triangles = 0;
        Stats.Culled = 0;
        _meshes!.BeginFrame();
        Textures.BeginFrame();

        BeginDrawing();
        var settings = RenderSettings.Of(World);
        var camera = Camera.Main(World);
        DrawBackground(camera, settings);
        if (camera is not null)
        {
            Draw3D(camera, settings);
        }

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

    private static void DrawBackground(Camera? camera, RenderSettings settings)
    {
        if (camera is { BackgroundIsSky: false })
        {
            ClearBackground(RaylibConvert.ToRaylib(camera.ClearColor));
            return;
        }

        var width = GetScreenWidth();
        var height = GetScreenHeight();
        var bottom = RaylibConvert.ToRaylib(settings.SkyBottomColor);
        ClearBackground(bottom);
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

    private void Draw3D(Camera camera, RenderSettings settings)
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

        var sun = Light.FindSun(World);
        var towardLight = sun is null ? DefaultTowardLight : -sun.Direction;
        var lightColor = sun is null ? new Vector3(0.8f) : RaylibConvert.ToVector3(sun.Color) * sun.Intensity;
        var ambient = settings.AmbientIntensity;
        var fogRange = settings.Fog ? new Vector2(settings.FogStartDistance, settings.FogEndDistance) : new Vector2(1e9f, 2e9f);
        foreach (var shader in new[] { _shader!, _instancedShader! })
        {
            shader.SetFrame(
                RaylibConvert.Mirror(towardLight),
                lightColor,
                RaylibConvert.ToVector3(settings.AmbientSkyColor) * ambient,
                RaylibConvert.ToVector3(settings.AmbientEquatorColor) * ambient,
                RaylibConvert.ToVector3(settings.AmbientGroundColor) * ambient,
                RaylibConvert.ToVector3(settings.FogColor),
                fogRange,
                view.Position);
        }

        camera.CalculateFrustumPlanes().CopyTo(_planes, 0);
        BeginMode3D(view);
        _transparent.Clear();
        foreach (var renderer in _renderers)
        {
            DrawRenderer(renderer, position);
        }

        DrawBatches();
        if (DisplaySettings.Of(World).Shadows != ShadowQuality.Off)
        {
            DrawShadows(settings);
        }
        DrawTransparent();
        EndMode3D();
    }

    private void DrawRenderer(MeshRenderer renderer, Vector3 cameraPosition)
    {
        if (!renderer.IsVisible || renderer.Mesh is not { VertexCount: > 0 } mesh)
        {
            return;
        }

        var localToWorld = renderer.Transform.LocalToWorldMatrix;
        var bounds = mesh.Bounds.Transformed(localToWorld);
        if (FrustumCulling && !GeometryUtility.TestPlanesAABB(_planes, bounds))
        {
            Stats.Culled++;
            return;
        }

        var gpu = _meshes!.Get(mesh);
        var model = RaylibConvert.ModelMatrix(localToWorld);
        var materials = renderer.Materials;
        for (var s = 0; s < gpu.SubMeshes.Length; s++)
        {
            var material = materials.Count == 0 ? _fallbackMaterial : materials[Math.Min(s, materials.Count - 1)] ?? _fallbackMaterial;
            if (material.IsTransparent)
            {
                _transparent.Add(new TransparentDraw(gpu, s, material, model, Vector3.DistanceSquared(bounds.Center, cameraPosition)));
                continue;
            }

            if (InstancingThreshold <= 0)
            {
                DrawSubMesh(gpu, s, material, model);
                continue;
            }

            var key = new BatchKey(gpu, s, material);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new Batch(key);
                _batches[key] = batch;
            }

            if (batch.Models.Count == 0)
            {
                _batchOrder.Add(batch);
            }

            batch.Models.Add(model);
        }
    }

    private void DrawBatches()
    {
        foreach (var batch in _batchOrder)
        {
            var (gpu, subMesh, material) = batch.Key;
            if (batch.Models.Count < InstancingThreshold)
            {
                foreach (var model in batch.Models)
                {
                    DrawSubMesh(gpu, subMesh, material, model);
                }
            }
            else
            {
                DrawInstanced(gpu, subMesh, material, CollectionsMarshal.AsSpan(batch.Models));
            }

            batch.Models.Clear();
        }

        _batchOrder.Clear();
        // Keys hold meshes and materials: let go of the ones no longer drawn.
        if (_batches.Count > 4096)
        {
            _batches.Clear();
        }
    }

    private void DrawInstanced(GpuMesh gpu, int subMesh, EngineMaterial material, ReadOnlySpan<Matrix4x4> models)
    {
        var texture = material.MainTexture is { } tex ? Textures.Get(tex) : RaylibTextureCache.White;
        unsafe
        {
            _instancedMaterial.Maps[(int)MaterialMapIndex.Diffuse].Color = RaylibConvert.ToRaylib(material.Color);
            _instancedMaterial.Maps[(int)MaterialMapIndex.Diffuse].Texture = texture;
        }

        var st = new Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y);
        _instancedShader!.SetDraw(st, unlit: material.Shader.StartsWith("Unlit", StringComparison.Ordinal));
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

    private void DrawSubMesh(GpuMesh gpu, int subMesh, EngineMaterial material, Matrix4x4 model)
    {
        var texture = material.MainTexture is { } tex ? Textures.Get(tex) : RaylibTextureCache.White;
        unsafe
        {
            _material.Maps[(int)MaterialMapIndex.Diffuse].Color = RaylibConvert.ToRaylib(material.Color);
            _material.Maps[(int)MaterialMapIndex.Diffuse].Texture = texture;
        }

        var st = new Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y);
        _shader!.SetDraw(st, unlit: material.Shader.StartsWith("Unlit", StringComparison.Ordinal));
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
            DrawSubMesh(d.Mesh, d.SubMesh, d.Material, d.Model);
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
            unsafe
            {
                _material.Maps[(int)MaterialMapIndex.Diffuse].Color = new Raylib_cs.Color(0, 0, 0, (int)(Math.Clamp(disc.Opacity, 0f, 1f) * 255));
                _material.Maps[(int)MaterialMapIndex.Diffuse].Texture = RaylibTextureCache.White;
            }

            _shader!.SetDraw(new Vector4(1, 1, 0, 0), unlit: true);
            DrawMesh(gpu.SubMeshes[0][0], _material, RaylibConvert.ModelMatrix(place));
            Stats.DrawCalls++;
            Stats.Triangles += gpu.Triangles[0];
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

    protected internal override void Shutdown() => ReleaseGpu();

    /// <summary>Lets go of every GPU resource; must run before the window closes. Safe to call twice.</summary>
    internal void ReleaseGpu()
    {
        if (!_ready)
        {
            return;
        }

        _meshes?.Dispose();
        Textures.Dispose();
        unsafe
        {
            // The material must not take our textures or the default ones with it.
            _material.Maps[(int)MaterialMapIndex.Diffuse].Texture = RaylibTextureCache.White;
        }

        _material.Shader = new Raylib_cs.Shader { Id = Rlgl.GetShaderIdDefault() };
        UnloadMaterial(_material);
        unsafe
        {
            _instancedMaterial.Maps[(int)MaterialMapIndex.Diffuse].Texture = RaylibTextureCache.White;
        }

        _instancedMaterial.Shader = new Raylib_cs.Shader { Id = Rlgl.GetShaderIdDefault() };
        UnloadMaterial(_instancedMaterial);
        _batches.Clear();
        _shader?.Dispose();
        _instancedShader?.Dispose();
        _ready = false;
    }

    private readonly record struct BatchKey(GpuMesh Mesh, int SubMesh, EngineMaterial Material);

    private sealed class Batch(BatchKey key)
    {
        public BatchKey Key { get; } = key;

        public List<Matrix4x4> Models { get; } = [];
    }

    private readonly record struct TransparentDraw(GpuMesh Mesh, int SubMesh, EngineMaterial Material, Matrix4x4 Model, float DistanceSquared);
}
