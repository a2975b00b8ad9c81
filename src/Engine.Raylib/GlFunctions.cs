/*
 * Wraps a small set of OpenGL functions as typed methods over raw function pointers. Load is the
 * way in: it fills every pointer field or returns null, so the wrappers call through them without
 * checking. The objects hold no GL state of their own; bindings and switches live in the current
 * GL context, which raylib's drawing shares. Most calls therefore act on whatever was bound last,
 * and a render buffer has to be generated, bound, given storage and attached before its
 * framebuffer can be complete.
 */
using System.Runtime.InteropServices;

namespace QiaoKuai.Engine.Raylib;

/// <summary>
/// The few OpenGL calls raylib does not wrap: a clear of colour, depth and stencil together, multisampled
/// render buffers and their resolve, depth-compare sampling for the shadow map and polygon offset. raylib loads
/// every GL entry point when the window opens and keeps them in exported pointers; we read ours from there, so
/// they come from the same context raylib draws with. Null when the library does not export them.
/// </summary>
internal sealed unsafe class GlFunctions
{
    /// <summary>
    /// The constants are OpenGL's own enum values and must match its headers exactly. The three
    /// buffer bits combine with | into one mask: colour, depth and stencil together give 0x4500.
    /// </summary>
    public const uint ColorBufferBit = 0x4000;
    public const uint DepthBufferBit = 0x0100;
    public const uint StencilBufferBit = 0x0400;
    /// <summary>
    /// Binding to Framebuffer sets both the read and the draw target; the two targets below set one
    /// each, which a blit between two framebuffers needs.
    /// </summary>
    public const uint Framebuffer = 0x8D40;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0;
    public const uint DepthAttachment = 0x8D00;
    public const uint Rgba8 = 0x8058;
    public const uint DepthComponent24 = 0x81A6;
    public const uint FramebufferComplete = 0x8CD5;
    public const uint Nearest = 0x2600;
    public const uint Linear = 0x2601;
    public const uint MaxSamples = 0x8D57;
    public const uint Texture2D = 0x0DE1;
    public const uint TextureCompareMode = 0x884C;
    public const uint TextureCompareFunc = 0x884D;
    public const uint CompareRefToTexture = 0x884E;
    public const uint Lequal = 0x0203;
    public const uint TextureMinFilter = 0x2801;
    public const uint TextureMagFilter = 0x2800;
    public const uint TextureWrapS = 0x2802;
    public const uint TextureWrapT = 0x2803;
    public const uint ClampToEdge = 0x812F;
    public const uint PolygonOffsetFill = 0x8037;

    /// <summary>
    /// The runtime does not check these signatures against the driver's functions. Each must match
    /// the GL prototype in parameter order and size, or the call corrupts its arguments.
    /// </summary>
    private delegate* unmanaged<uint, void> _clear;
    private delegate* unmanaged<float, float, float, float, void> _clearColor;
    private delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    private delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private delegate* unmanaged<uint, int*, void> _getIntegerv;
    private delegate* unmanaged<uint, uint, void> _bindTexture;
    private delegate* unmanaged<uint, uint, int, void> _texParameteri;
    private delegate* unmanaged<uint, void> _enable;
    private delegate* unmanaged<uint, void> _disable;
    private delegate* unmanaged<float, float, void> _polygonOffset;

    private GlFunctions()
    {
    }

    /// <summary>Reads the entry points raylib loaded; call with the window open. Null when any is missing.</summary>
    public static GlFunctions? Load()
    {
        // Passing the bindings' assembly makes the search start from where that assembly finds its
        // native library, so both should get the same loaded copy and its filled pointers.
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library))
        {
            return null;
        }

        var gl = new GlFunctions();
        var ok = true;
        // The export is the address of a variable, not of the function, so it takes a second read
        // to reach the entry point: "glClear" looks up "glad_glClear" and returns the pointer
        // stored there. A stored zero means the function was not loaded. A miss only clears ok,
        // and the remaining lookups still run.
        nint Get(string name)
        {
            if (NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) && *(nint*)slot != 0)
            {
                return *(nint*)slot;
            }

            ok = false;
            return 0;
        }

        gl._clear = (delegate* unmanaged<uint, void>)Get("glClear");
        gl._clearColor = (delegate* unmanaged<float, float, float, float, void>)Get("glClearColor");
        gl._genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenRenderbuffers");
        gl._deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteRenderbuffers");
        gl._bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindRenderbuffer");
        gl._renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Get("glRenderbufferStorageMultisample");
        gl._framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Get("glFramebufferRenderbuffer");
        gl._genFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenFramebuffers");
        gl._deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteFramebuffers");
        gl._bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Get("glBindFramebuffer");
        gl._checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Get("glCheckFramebufferStatus");
        gl._blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Get("glBlitFramebuffer");
        gl._getIntegerv = (delegate* unmanaged<uint, int*, void>)Get("glGetIntegerv");
        gl._bindTexture = (delegate* unmanaged<uint, uint, void>)Get("glBindTexture");
        gl._texParameteri = (delegate* unmanaged<uint, uint, int, void>)Get("glTexParameteri");
        gl._enable = (delegate* unmanaged<uint, void>)Get("glEnable");
        gl._disable = (delegate* unmanaged<uint, void>)Get("glDisable");
        gl._polygonOffset = (delegate* unmanaged<float, float, void>)Get("glPolygonOffset");
        // One missing function discards the whole instance, so a new entry added above becomes a
        // requirement for all the others.
        return ok ? gl : null;
    }

    public void Clear(uint mask) => _clear(mask);

    public void ClearColor(float r, float g, float b, float a) => _clearColor(r, g, b, a);

    public uint GenRenderbuffer()
    {
        uint id;
        _genRenderbuffers(1, &id);
        return id;
    }

    /// <summary>
    /// Zero is GL's "no object", so an id that was never generated may be passed. The id is a
    /// by-value copy: the caller's own field keeps the old number after the delete.
    /// </summary>
    public void DeleteRenderbuffer(uint id)
    {
        if (id != 0)
        {
            _deleteRenderbuffers(1, &id);
        }
    }

    public void BindRenderbuffer(uint id) => _bindRenderbuffer(Renderbuffer, id);

    /// <summary>
    /// Sizes the render buffer bound at the moment, so BindRenderbuffer comes first. The sample
    /// count may not exceed GetInteger(MaxSamples).
    /// </summary>
    public void RenderbufferStorageMultisample(int samples, uint format, int width, int height) =>
        _renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);

    /// <summary>
    /// Attaches to the framebuffer bound as the draw target, which binding to Framebuffer also
    /// sets.
    /// </summary>
    public void FramebufferRenderbuffer(uint attachment, uint renderbuffer) =>
        _framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, renderbuffer);

    public uint GenFramebuffer()
    {
        uint id;
        _genFramebuffers(1, &id);
        return id;
    }

    /// <summary>
    /// Deleting a framebuffer that is still bound returns that binding to 0, the window's own.
    /// </summary>
    public void DeleteFramebuffer(uint id)
    {
        if (id != 0)
        {
            _deleteFramebuffers(1, &id);
        }
    }

    public void BindFramebuffer(uint target, uint id) => _bindFramebuffer(target, id);

    /// <summary>
    /// Ask after all attachments are in place; attachments with differing sample counts make the
    /// answer false.
    /// </summary>
    public bool FramebufferIsComplete() => _checkFramebufferStatus(Framebuffer) == FramebufferComplete;

    /// <summary>
    /// Copies from the read to the draw framebuffer, so bind both first. Source and target
    /// rectangles are equal because a multisampled resolve cannot scale, and the filter is Nearest
    /// because GL accepts no other for depth.
    /// </summary>
    public void BlitFramebuffer(int width, int height, uint mask) =>
        _blitFramebuffer(0, 0, width, height, 0, 0, width, height, mask, Nearest);

    /// <summary>Copies one rectangle of the read framebuffer to the same place in the draw framebuffer.</summary>
    public void BlitRegion(int x0, int y0, int x1, int y1, uint mask) =>
        _blitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, mask, Nearest);

    /// <summary>
    /// There is room for one int, so pass only names with a single value, such as MaxSamples.
    /// </summary>
    public int GetInteger(uint name)
    {
        int value;
        _getIntegerv(name, &value);
        return value;
    }

    public void BindTexture(uint id) => _bindTexture(Texture2D, id);

    /// <summary>
    /// Changes the texture last bound with BindTexture, and the setting stays with that texture. GL
    /// takes enum values here as signed ints: Lequal goes in as 515.
    /// </summary>
    public void TexParameter(uint name, uint value) => _texParameteri(Texture2D, name, (int)value);

    public void Enable(uint capability) => _enable(capability);

    public void Disable(uint capability) => _disable(capability);

    /// <summary>
    /// Has an effect only while PolygonOffsetFill is enabled. The factor scales with the polygon's
    /// depth slope, the units add a constant step; positive values push depth away from the viewer.
    /// </summary>
    public void PolygonOffset(float factor, float units) => _polygonOffset(factor, units);
}
