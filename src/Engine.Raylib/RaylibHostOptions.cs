namespace QiaoKuai.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed class RaylibHostOptions
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public string Title { get; set; } = "巧块 QiaoKuai";

    /// <summary>Frames per second to hold to; 0 runs as fast as it can (benchmarks).</summary>
    public int TargetFps { get; set; } = 60;

    public bool Resizable { get; set; } = true;

    /// <summary>
    /// Start with 4× multisampling of the 3D view (quietly ignored where the driver has none); the renderer can
    /// switch it at any frame. Off by default: on the software rasteriser it costs more than the rest of a frame.
    /// </summary>
    public bool Msaa { get; set; }

    public bool VSync { get; set; }
}
