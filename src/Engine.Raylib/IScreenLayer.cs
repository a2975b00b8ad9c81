namespace QiaoKuai.Engine.Raylib;

/// <summary>
/// Something drawn over the 3D view each frame, in ascending <see cref="Order"/>: the UI canvases (0),
/// toasts (100), advert overlays (200), the bench counters (1000). The render system calls it between
/// the 3D pass and the end of the frame's drawing.
/// </summary>
public interface IScreenLayer
{
    int Order { get; }

    void Draw(World world);
}
