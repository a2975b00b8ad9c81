namespace QiaoKuai.Engine.Raylib;

/// <summary>What the last frame cost the renderer; <c>--bench</c> prints these.</summary>
public sealed class RenderStats
{
    /// <summary>Mesh draws issued in the 3D pass (sub-meshes and shadow discs each count).</summary>
    public int DrawCalls { get; internal set; }

    public int Triangles { get; internal set; }

    /// <summary>Draws into the sun's shadow map.</summary>
    public int ShadowDrawCalls { get; internal set; }

    /// <summary>Sub-meshes drawn into the shadow maps (the moving ones, and the still ones when their map is redrawn).</summary>
    public int ShadowCasters { get; internal set; }

    /// <summary>Times the still casters' shadow map was drawn this frame (0 or 1).</summary>
    public int ShadowRedraws { get; internal set; }

    /// <summary>Shadow-map texels copied from the still map into the frame's map this frame.</summary>
    public long ShadowTexelsCopied { get; internal set; }

    /// <summary>Sub-meshes kept in the still casters' map, not drawn this frame.</summary>
    public int ShadowCached { get; internal set; }

    /// <summary>Renderers skipped because their bounds lay outside the view.</summary>
    public int Culled { get; internal set; }

    /// <summary>Mesh and texture uploads this frame (a changed version uploads again).</summary>
    public int Uploads { get; internal set; }

    /// <summary>Time spent in the render hook, milliseconds, including the buffer swap.</summary>
    public double RenderMs { get; internal set; }

    /// <summary>Time from the previous frame's drawing to this one's, milliseconds: the whole frame.</summary>
    public double FrameMs { get; internal set; }

    public int Frames { get; internal set; }

    /// <summary>The frame's 3D view went through the 4× multisampled buffer.</summary>
    public bool Multisampled { get; internal set; }
}
