using System.Collections.Concurrent;
using QiaoKuai.Engine;

namespace QiaoKuai.Game;

/// <summary>
/// Runs the ad stand-in's screen work on the game's thread, as the phone's SDK posts its views to the UI thread:
/// the SDK's event thread queues here and each frame drains the queue.
/// </summary>
public sealed class DesktopAdPump : Behaviour
{
    private readonly ConcurrentQueue<Action> _queue = new();

    internal void Add(Action action) => _queue.Enqueue(action);

    protected override void Update()
    {
        while (_queue.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Error($"Ad stand-in screen work failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
