using QiaoKuai.Engine.UI;

namespace QiaoKuai.Engine.Raylib.UI;

/// <summary>The UI's pieces for a desktop window: the pointer event system, the canvas layer and the toast layer.</summary>
public static class RaylibUi
{
    /// <summary>
    /// Adds the event system to the host's world (unless it has one) and the UI and toast layers to its renderer,
    /// sharing one font atlas (<paramref name="fonts"/>, or a new one) and the renderer's texture cache. Call once,
    /// before or after the window opens.
    /// </summary>
    public static (UiLayer Ui, ToastLayer Toasts) Attach(RaylibHost host, World world, FontCache? fonts = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetSystem<EventSystem>() is null)
        {
            world.AddSystem(new EventSystem());
        }

        fonts ??= new FontCache(log: world.Log);
        var ui = new UiLayer(fonts, host.Renderer.Textures);
        var toasts = new ToastLayer(fonts, ToastQueue.Of(world));
        host.Renderer.AddLayer(ui);
        host.Renderer.AddLayer(toasts);
        return (ui, toasts);
    }
}
