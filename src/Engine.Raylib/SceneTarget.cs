using Raylib_cs;
using static Raylib_cs.Raylib;

namespace QiaoKuai.Engine.Raylib;

/// <summary>
/// Where the sky and the 3D view are drawn. Without multisampling that is the window's own back buffer; with it,
/// a 4× multisampled colour and depth buffer of the window's size, resolved into the back buffer before the
/// screen layers draw on top. The window itself never asks for samples, so multisampling switches on and off
/// between two frames without reopening it; the UI, drawn from smooth textures, does not need them.
/// </summary>
internal sealed class SceneTarget(GlFunctions? gl) : IDisposable
{
    private const int Samples = 4;

    private uint _framebuffer;
    private uint _color;
    private uint _depth;
    private int _width;
    private int _height;
    private bool _failed;
    private bool _bound;

    /// <summary>True when the frame's 3D view went to the multisampled buffer.</summary>
    public bool Multisampled => _bound;

    /// <summary>Binds the buffer the frame's 3D view goes to. Falls back to the back buffer when samples cannot be had.</summary>
    public void Begin(bool multisample, int width, int height)
    {
        _bound = false;
        if (!multisample || gl is null || _failed)
        {
            return;
        }

        if (_framebuffer == 0 || width != _width || height != _height)
        {
            Release();
            if (!Create(gl, width, height))
            {
                _failed = true;
                Release();
                return;
            }
        }

        Rlgl.DrawRenderBatchActive();
        gl.BindFramebuffer(GlFunctions.Framebuffer, _framebuffer);
        _bound = true;
    }

    /// <summary>Resolves the samples into the back buffer and binds it again for the screen layers.</summary>
    public void End()
    {
        if (!_bound || gl is null)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        gl.BindFramebuffer(GlFunctions.ReadFramebuffer, _framebuffer);
        gl.BindFramebuffer(GlFunctions.DrawFramebuffer, 0);
        gl.BlitFramebuffer(_width, _height, GlFunctions.ColorBufferBit);
        gl.BindFramebuffer(GlFunctions.Framebuffer, 0);
        _bound = false;
    }

    /// <summary>Clears colour, depth and stencil in one go; a clear that leaves stencil out costs a per-pixel merge.</summary>
    public void Clear(Raylib_cs.Color color)
    {
        if (gl is null)
        {
            ClearBackground(color);
            return;
        }

        Rlgl.DrawRenderBatchActive();
        gl.ClearColor(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        gl.Clear(GlFunctions.ColorBufferBit | GlFunctions.DepthBufferBit | GlFunctions.StencilBufferBit);
    }

    private bool Create(GlFunctions functions, int width, int height)
    {
        if (functions.GetInteger(GlFunctions.MaxSamples) < Samples)
        {
            return false;
        }

        _width = width;
        _height = height;
        _framebuffer = functions.GenFramebuffer();
        functions.BindFramebuffer(GlFunctions.Framebuffer, _framebuffer);
        _color = functions.GenRenderbuffer();
        functions.BindRenderbuffer(_color);
        functions.RenderbufferStorageMultisample(Samples, GlFunctions.Rgba8, width, height);
        functions.FramebufferRenderbuffer(GlFunctions.ColorAttachment0, _color);
        _depth = functions.GenRenderbuffer();
        functions.BindRenderbuffer(_depth);
        functions.RenderbufferStorageMultisample(Samples, GlFunctions.DepthComponent24, width, height);
        functions.FramebufferRenderbuffer(GlFunctions.DepthAttachment, _depth);
        functions.BindRenderbuffer(0);
        var complete = functions.FramebufferIsComplete();
        functions.BindFramebuffer(GlFunctions.Framebuffer, 0);
        return complete;
    }

    private void Release()
    {
        if (gl is null)
        {
            return;
        }

        gl.DeleteFramebuffer(_framebuffer);
        gl.DeleteRenderbuffer(_color);
        gl.DeleteRenderbuffer(_depth);
        _framebuffer = _color = _depth = 0;
    }

    public void Dispose()
    {
        Release();
        _failed = false;
    }
}
