using System.Numerics;
using System.Runtime.InteropServices;
using QiaoKuai.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using Shader = Raylib_cs.Shader;

namespace QiaoKuai.Engine.Raylib;

/// <summary>One opaque sub-mesh that may throw a shadow this frame.</summary>
internal readonly record struct ShadowCaster(GpuMesh Mesh, int SubMesh, Matrix4x4 Model, Bounds Bounds, bool TwoSided);

/// <summary>
/// Draws the sun's view of every caster into a depth texture — the shadow map the 3D shader samples with depth
/// compare. Casters that share a mesh go in one instanced draw.
/// </summary>
internal sealed class ShadowMapPass : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        #ifdef INSTANCED
        // One fixed place for the per-instance matrix in every shader: raylib leaves it attached to the
        // mesh's vertex array after an instanced draw, and another shader must not read it as a normal.
        layout(location = 8) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    private const string FragmentSource = """
        #version 330
        void main()
        {
        }
        """;

    private readonly GlFunctions _gl;
    private readonly Dictionary<(GpuMesh, int, bool), List<Matrix4x4>> _batches = [];
    private readonly List<(GpuMesh, int, bool)> _order = [];
    private Shader _shader;
    private Shader _instancedShader;
    private RlMaterial _material;
    private RlMaterial _instancedMaterial;
    // Two maps taking turns: a frame draws one and samples the other, drawn the frame before, so the software
    // rasteriser never waits for this frame's map before it can start on the view.
    private readonly uint[] _framebuffers = new uint[2];
    private readonly uint[] _depths = new uint[2];
    private readonly Matrix4x4[] _matrices = new Matrix4x4[2];
    private readonly ShadowBox[] _boxes = new ShadowBox[2];
    private readonly bool[] _drawn = new bool[2];
    private int _next;
    private int _sampled;
    private int _size;
    private bool _failed;

    public ShadowMapPass(GlFunctions gl)
    {
        _gl = gl;
        _shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        _instancedShader = LoadShaderFromMemory(VertexSource.Replace("#version 330", "#version 330\n#define INSTANCED", StringComparison.Ordinal), FragmentSource);
        unsafe
        {
            _instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_instancedShader, "instanceTransform");
        }

        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        _instancedMaterial = LoadMaterialDefault();
        _instancedMaterial.Shader = _instancedShader;
    }

    /// <summary>The depth texture to sample this frame, 0 before the first successful pass.</summary>
    public uint DepthTexture => _depths[_sampled];

    /// <summary>World (mirrored) to the sampled map's clip space, as raylib stores matrices.</summary>
    public Matrix4x4 LightViewProjection => _matrices[_sampled];

    /// <summary>The box the sampled map covers.</summary>
    public ShadowBox SampledBox => _boxes[_sampled];

    /// <summary>Draws the casters the box covers; false when the map could not be made.</summary>
    public bool Draw(ShadowBox box, List<ShadowCaster> casters, int instancingThreshold, RenderStats stats)
    {
        if (!Ensure(box.MapSize))
        {
            return false;
        }

        var write = _next;
        _next = 1 - write;
        _matrices[write] = Matrix(box);
        _boxes[write] = box;
        foreach (var caster in casters)
        {
            if (!box.Covers(caster.Bounds))
            {
                continue;
            }

            var key = (caster.Mesh, caster.SubMesh, caster.TwoSided);
            if (!_batches.TryGetValue(key, out var models))
            {
                models = [];
                _batches[key] = models;
            }

            if (models.Count == 0)
            {
                _order.Add(key);
            }

            models.Add(caster.Model);
        }

        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(_framebuffers[write]);
        Rlgl.Viewport(0, 0, _size, _size);
        _gl.Clear(GlFunctions.DepthBufferBit);
        Rlgl.SetMatrixProjection(_matrices[write]);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        // Faces turned away from the sun go into the map: a lit face then never meets its own depth, and
        // closed meshes throw the same shadow for half the drawing. Open meshes say so and draw both faces.
        Rlgl.SetCullFace(0);
        _gl.Enable(GlFunctions.PolygonOffsetFill);
        _gl.PolygonOffset(1f, 1f);
        // One-sided casters first, then the open ones with culling off.
        _order.Sort(static (a, b) => a.Item3.CompareTo(b.Item3));
        var culling = true;
        foreach (var key in _order)
        {
            var (gpu, subMesh, twoSided) = key;
            if (twoSided && culling)
            {
                Rlgl.DisableBackfaceCulling();
                culling = false;
            }

            var models = _batches[key];
            if (instancingThreshold > 0 && models.Count >= instancingThreshold)
            {
                var span = CollectionsMarshal.AsSpan(models);
                foreach (var piece in gpu.SubMeshes[subMesh])
                {
                    unsafe
                    {
                        fixed (Matrix4x4* transforms = span)
                        {
                            DrawMeshInstanced(piece, _instancedMaterial, transforms, span.Length);
                        }
                    }

                    stats.ShadowDrawCalls++;
                }
            }
            else
            {
                foreach (var model in models)
                {
                    foreach (var piece in gpu.SubMeshes[subMesh])
                    {
                        DrawMesh(piece, _material, model);
                        stats.ShadowDrawCalls++;
                    }
                }
            }

            stats.ShadowCasters += models.Count;
            models.Clear();
        }

        _order.Clear();
        if (_batches.Count > 4096)
        {
            _batches.Clear();
        }

        _gl.Disable(GlFunctions.PolygonOffsetFill);
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        // The other map, finished last frame, when there is one; the first frame waits for its own.
        _sampled = _drawn[1 - write] ? 1 - write : write;
        _drawn[write] = true;
        return true;
    }

    /// <summary>
    /// The box's light frame and extent as one matrix: x and y across the box to −1…1, depth from the sun's side
    /// to −1…1. The frame is mirrored like everything else that goes to OpenGL.
    /// </summary>
    private static Matrix4x4 Matrix(ShadowBox box)
    {
        var r = RaylibConvert.Mirror(box.Right);
        var u = RaylibConvert.Mirror(box.Up);
        var f = RaylibConvert.Mirror(box.Forward);
        var sx = 2f / (box.Max.X - box.Min.X);
        var sy = 2f / (box.Max.Y - box.Min.Y);
        var sz = 2f / (box.Max.Z - box.Min.Z);
        var c = (box.Min + box.Max) * 0.5f;
        return new Matrix4x4(
            sx * r.X, sx * r.Y, sx * r.Z, -sx * c.X,
            sy * u.X, sy * u.Y, sy * u.Z, -sy * c.Y,
            sz * f.X, sz * f.Y, sz * f.Z, -sz * c.Z,
            0f, 0f, 0f, 1f);
    }

    private bool Ensure(int size)
    {
        if (_failed)
        {
            return false;
        }

        if (_depths[0] != 0 && _size == size)
        {
            return true;
        }

        Release();
        _size = size;
        for (var i = 0; i < 2; i++)
        {
            _framebuffers[i] = Rlgl.LoadFramebuffer();
            _depths[i] = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(_framebuffers[i], _depths[i], FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (_framebuffers[i] == 0 || _depths[i] == 0 || !Rlgl.FramebufferComplete(_framebuffers[i]))
            {
                _failed = true;
                Release();
                return false;
            }

            // Sampled with depth compare and bilinear filtering: every lookup averages four compared texels.
            _gl.BindTexture(_depths[i]);
            _gl.TexParameter(GlFunctions.TextureCompareMode, GlFunctions.CompareRefToTexture);
            _gl.TexParameter(GlFunctions.TextureCompareFunc, GlFunctions.Lequal);
            _gl.TexParameter(GlFunctions.TextureMinFilter, GlFunctions.Linear);
            _gl.TexParameter(GlFunctions.TextureMagFilter, GlFunctions.Linear);
            _gl.TexParameter(GlFunctions.TextureWrapS, GlFunctions.ClampToEdge);
            _gl.TexParameter(GlFunctions.TextureWrapT, GlFunctions.ClampToEdge);
            _gl.BindTexture(0);
        }

        return true;
    }

    private void Release()
    {
        for (var i = 0; i < 2; i++)
        {
            // raylib deletes a framebuffer's depth texture with it.
            if (_framebuffers[i] != 0)
            {
                Rlgl.UnloadFramebuffer(_framebuffers[i]);
            }
            else if (_depths[i] != 0)
            {
                Rlgl.UnloadTexture(_depths[i]);
            }

            _framebuffers[i] = 0;
            _depths[i] = 0;
            _drawn[i] = false;
        }

        _sampled = 0;
    }

    public void Dispose()
    {
        Release();
        foreach (var material in new[] { _material, _instancedMaterial })
        {
            var m = material;
            unsafe
            {
                m.Maps[(int)MaterialMapIndex.Diffuse].Texture = RaylibTextureCache.White;
            }

            m.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
            UnloadMaterial(m);
        }

        UnloadShader(_shader);
        UnloadShader(_instancedShader);
    }
}
