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
/// Draws the sun's view of the casters into depth textures — the shadow map the 3D shader samples with depth
/// compare. Two maps: the still casters' map, drawn only when the cache says so, and the frame's map, which is a
/// copy of it with the moving casters drawn on top. Each frame puts back, from the still map, only the texels the
/// last frame's movers covered, then draws this frame's movers: a few small copies and a few small draws instead
/// of a clear and every caster. Casters that share a mesh go in one instanced draw.
/// </summary>
internal sealed class ShadowMapPass : IDisposable
{
    // Texels round a mover's rectangle that it may still have written (rasterised edges, the depth offset).
    private const int RectMargin = 2;

    // More moved rectangles than this in a frame and the whole map is copied: one copy is cheaper than many.
    private const int MaxRects = 48;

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
    private readonly List<Rect> _moved = [];
    private readonly List<Rect> _drawn = [];
    private Shader _shader;
    private Shader _instancedShader;
    private RlMaterial _material;
    private RlMaterial _instancedMaterial;
    private uint _stillFramebuffer;
    private uint _stillDepth;
    private uint _frameFramebuffer;
    private uint _frameDepth;
    private uint _sampledFramebuffer;
    private uint _sampledDepth;
    private readonly List<Rect> _restored = [];
    private bool _copyAll = true;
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

    /// <summary>
    /// The depth texture to sample this frame, 0 before the first successful pass: a copy of the frame's map that no
    /// scene draws into. Sampling the frame's map itself, which the frame's shadow scene has just drawn into, made the
    /// software rasteriser end the view's scene and wait at its draws (about 5 ms a frame of the window's thread on
    /// level 8, and three times the scenes a frame); the copy waits once, for the few movers, before the view starts.
    /// </summary>
    public uint DepthTexture => _sampledDepth;

    /// <summary>World (mirrored) to the maps' clip space, as raylib stores matrices.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>The box both maps cover.</summary>
    public ShadowBox Box { get; private set; }

    /// <summary>The still map holds a drawing of <see cref="Box"/>: the frame's map can be made from it.</summary>
    public bool HasStillMap { get; private set; }

    /// <summary>Draws the still casters the box covers into the still map; false when the map could not be made.</summary>
    public bool DrawStill(ShadowBox box, List<ShadowCaster> casters, int instancingThreshold, RenderStats stats)
    {
        HasStillMap = false;
        if (!Ensure(box.MapSize))
        {
            return false;
        }

        Box = box;
        LightViewProjection = Matrix(box);
        Begin(_stillFramebuffer, clear: true, out var projection, out var modelView);
        Draw(casters, instancingThreshold, stats, record: false);
        End(projection, modelView);
        stats.ShadowRedraws++;
        HasStillMap = true;
        _copyAll = true;
        return true;
    }

    /// <summary>
    /// Makes the frame's map: the still map where the last frame's movers were (all of it after a redraw), then
    /// this frame's movers on top. The still map must be there.
    /// </summary>
    public void DrawFrame(List<ShadowCaster> movers, int instancingThreshold, RenderStats stats)
    {
        if (!HasStillMap)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var whole = _copyAll || _moved.Count > MaxRects;
        Copy(_stillFramebuffer, _frameFramebuffer, whole, _moved, stats);
        _copyAll = false;
        _restored.Clear();
        _restored.AddRange(_moved);
        _moved.Clear();
        if (movers.Count > 0)
        {
            Begin(_frameFramebuffer, clear: false, out var projection, out var modelView);
            Draw(movers, instancingThreshold, stats, record: true);
            End(projection, modelView);
            Merge(_drawn, _moved);
            _drawn.Clear();
        }

        // The sampled copy gets what changed: the texels put back from the still map and those drawn now.
        _restored.AddRange(_moved);
        Copy(_frameFramebuffer, _sampledFramebuffer, whole || _restored.Count > 2 * MaxRects, _restored, stats);
    }

    private void Copy(uint from, uint to, bool whole, List<Rect> rects, RenderStats stats)
    {
        if (!whole && rects.Count == 0)
        {
            return;
        }

        _gl.BindFramebuffer(GlFunctions.ReadFramebuffer, from);
        _gl.BindFramebuffer(GlFunctions.DrawFramebuffer, to);
        if (whole)
        {
            _gl.BlitRegion(0, 0, _size, _size, GlFunctions.DepthBufferBit);
            stats.ShadowTexelsCopied += (long)_size * _size;
        }
        else
        {
            foreach (var r in rects)
            {
                _gl.BlitRegion(r.X0, r.Y0, r.X1, r.Y1, GlFunctions.DepthBufferBit);
                stats.ShadowTexelsCopied += (long)(r.X1 - r.X0) * (r.Y1 - r.Y0);
            }
        }

        _gl.BindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    private void Begin(uint framebuffer, bool clear, out Matrix4x4 projection, out Matrix4x4 modelView)
    {
        Rlgl.DrawRenderBatchActive();
        projection = Rlgl.GetMatrixProjection();
        modelView = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, _size, _size);
        if (clear)
        {
            _gl.Clear(GlFunctions.DepthBufferBit);
        }

        Rlgl.SetMatrixProjection(LightViewProjection);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        // Faces turned away from the sun go into the map: a lit face then never meets its own depth, and
        // closed meshes throw the same shadow for half the drawing. Open meshes say so and draw both faces.
        Rlgl.SetCullFace(0);
        _gl.Enable(GlFunctions.PolygonOffsetFill);
        _gl.PolygonOffset(1f, 1f);
    }

    private void End(Matrix4x4 projection, Matrix4x4 modelView)
    {
        _gl.Disable(GlFunctions.PolygonOffsetFill);
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private void Draw(List<ShadowCaster> casters, int instancingThreshold, RenderStats stats, bool record)
    {
        var box = Box;
        var texel = box.TexelSize;
        foreach (var caster in casters)
        {
            if (!box.Covers(caster.Bounds))
            {
                continue;
            }

            if (record)
            {
                var (lo, hi) = box.ToLight(caster.Bounds);
                _drawn.Add(new Rect(
                    Math.Clamp((int)MathF.Floor((lo.X - box.Min.X) / texel) - RectMargin, 0, _size),
                    Math.Clamp((int)MathF.Floor((lo.Y - box.Min.Y) / texel) - RectMargin, 0, _size),
                    Math.Clamp((int)MathF.Ceiling((hi.X - box.Min.X) / texel) + RectMargin, 0, _size),
                    Math.Clamp((int)MathF.Ceiling((hi.Y - box.Min.Y) / texel) + RectMargin, 0, _size)));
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

        Rlgl.DrawRenderBatchActive();
        _order.Clear();
        if (_batches.Count > 4096)
        {
            _batches.Clear();
        }
    }

    /// <summary>Rectangles that overlap or touch become one, so a figure's limbs make one copy, not ten.</summary>
    private static void Merge(List<Rect> rects, List<Rect> into)
    {
        foreach (var rect in rects)
        {
            if (rect.X1 <= rect.X0 || rect.Y1 <= rect.Y0)
            {
                continue;
            }

            var r = rect;
            for (var i = into.Count - 1; i >= 0; i--)
            {
                var o = into[i];
                if (r.X0 <= o.X1 && o.X0 <= r.X1 && r.Y0 <= o.Y1 && o.Y0 <= r.Y1)
                {
                    r = new Rect(Math.Min(r.X0, o.X0), Math.Min(r.Y0, o.Y0), Math.Max(r.X1, o.X1), Math.Max(r.Y1, o.Y1));
                    into.RemoveAt(i);
                    // The grown rectangle may now reach ones it passed over.
                    i = into.Count;
                }
            }

            into.Add(r);
        }
    }

    private readonly record struct Rect(int X0, int Y0, int X1, int Y1);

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

        if (_stillDepth != 0 && _size == size)
        {
            return true;
        }

        Release();
        _size = size;
        if (!Make(size, out _stillFramebuffer, out _stillDepth) || !Make(size, out _frameFramebuffer, out _frameDepth)
            || !Make(size, out _sampledFramebuffer, out _sampledDepth))
        {
            _failed = true;
            Release();
            return false;
        }

        _copyAll = true;
        return true;
    }

    private bool Make(int size, out uint framebuffer, out uint depth)
    {
        framebuffer = Rlgl.LoadFramebuffer();
        depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (framebuffer == 0 || depth == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            return false;
        }

        // Sampled with depth compare and bilinear filtering: every lookup averages four compared texels.
        _gl.BindTexture(depth);
        _gl.TexParameter(GlFunctions.TextureCompareMode, GlFunctions.CompareRefToTexture);
        _gl.TexParameter(GlFunctions.TextureCompareFunc, GlFunctions.Lequal);
        _gl.TexParameter(GlFunctions.TextureMinFilter, GlFunctions.Linear);
        _gl.TexParameter(GlFunctions.TextureMagFilter, GlFunctions.Linear);
        _gl.TexParameter(GlFunctions.TextureWrapS, GlFunctions.ClampToEdge);
        _gl.TexParameter(GlFunctions.TextureWrapT, GlFunctions.ClampToEdge);
        _gl.BindTexture(0);
        return true;
    }

    private void Release()
    {
        Free(ref _stillFramebuffer, ref _stillDepth);
        Free(ref _frameFramebuffer, ref _frameDepth);
        Free(ref _sampledFramebuffer, ref _sampledDepth);
        HasStillMap = false;
        _moved.Clear();
    }

    private static void Free(ref uint framebuffer, ref uint depth)
    {
        // raylib deletes a framebuffer's depth texture with it.
        if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
        }
        else if (depth != 0)
        {
            Rlgl.UnloadTexture(depth);
        }

        framebuffer = 0;
        depth = 0;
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
