using System.Numerics;
using QiaoKuai.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = QiaoKuai.Engine.Rendering.Camera;
using Color = QiaoKuai.Engine.Rendering.Color;
using EngineMaterial = QiaoKuai.Engine.Rendering.Material;
using EngineMesh = QiaoKuai.Engine.Rendering.Mesh;

namespace QiaoKuai.Engine.Raylib;

/// <summary>The renderer's GPU side: made at the first frame or before it, tried once so the first frame finds it ready, let go at the end.</summary>
public sealed partial class RaylibRenderSystem
{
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
        if (_prepared)
        {
            return;
        }

        // What the first frame will use: the shadow quality and the multisampled buffer as set now.
        _prepared = true;
        var cube = MeshFactory.Cube();
        var gpu = _meshes!.Get(cube);
        var model = RaylibConvert.ModelMatrix(Matrix4x4.CreateTranslation(0, 0, 5));
        _shadowTaps = 0;
        if (_shadowPass is not null && Shadows != ShadowQuality.Off)
        {
            var size = Shadows == ShadowQuality.High ? 2048 : 1024;
            var box = new ShadowBox(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(-2), new Vector3(2), size);
            _casters.Clear();
            _casters.Add(new ShadowCaster(gpu, 0, model, new Bounds(new Vector3(0, 0, 5), Vector3.One), false));

            // The still map, then the frame's map made from it: both ways a frame draws shadows.
            if (_shadowPass.DrawStill(box, _casters, InstancingThreshold, Stats))
            {
                _shadowTaps = Shadows == ShadowQuality.High ? 4 : 1;
                _shadowPass.DrawFrame(_casters, InstancingThreshold, Stats);
            }

            _casters.Clear();
            ResetCasterCache();
            _shadowBox = box;
        }

        _target!.Begin(Msaa, GetRenderWidth(), GetRenderHeight());
        var view = new Camera3D { Position = Vector3.Zero, Target = new Vector3(0, 0, -1), Up = Vector3.UnitY, FovY = 55f, Projection = CameraProjection.Perspective };
        _frame++;
        _lighting = new FrameLighting(Vector3.UnitY, Vector3.One, Vector3.One, Vector3.One, Vector3.One, Vector3.One, new Vector2(1e9f, 2e9f), Vector3.Zero, Matrix4x4.Identity, Vector3.Zero, Vector4.Zero, 0f, 0f, [], _pointPlaces, _pointColours, 0);
        _target.Clear(new Raylib_cs.Color(0, 0, 0, 255));
        DrawRectangleGradientV(0, 0, 4, 4, new Raylib_cs.Color(0, 0, 0, 255), new Raylib_cs.Color(0, 0, 0, 255));
        BeginMode3D(view);
        // The kinds the menu's first frame draws: flat colours, single blocks, in and out of the shadows'
        // reach. A level's instanced and textured kinds compile behind its loading overlay.
        var flat = new EngineMaterial(Color.White);
        DrawSubMesh(gpu, 0, flat, model, receive: true);
        DrawSubMesh(gpu, 0, flat, model, receive: false);
        // What the island's lamp lights, before its scenery merges and the shadows come.
        DrawSubMesh(gpu, 0, flat, model, receive: false, new LightPick(0, -1, -1, -1));
        // The island's grass, in the shadows' reach.
        DrawSubMesh(gpu, 0, new EngineMaterial(Color.White, ShaderNames.Grass), model, receive: true);

        _sky!.Draw(_meshes, new RenderSettings { CloudCount = 0 }, Vector3.Zero, new Vector3(0, 0.3f, 1f), 200f, 0, Stats);
        EndMode3D();
        _target.End();
        _shadowTaps = 0;
        _target.Clear(new Raylib_cs.Color(0, 0, 0, 255));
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
        _prepared = false;
    }

    protected override void Shutdown() => ReleaseGpu();
}
