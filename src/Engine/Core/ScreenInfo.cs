namespace QiaoKuai.Engine;

/// <summary>Screen size in pixels (origin bottom-left, y up); the host keeps it current.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public float Dpi { get; set; } = 96f;

    public bool HasFocus { get; set; } = true;
}
