using QiaoKuai.Engine;

namespace QiaoKuai.Game.Foundation;

/// 切换线程 — the main-thread queue: actions added from anywhere run at the next frame's update.
// One per world, on its own object that survives scene changes. Add may be called from any
// thread, but Instance resolves through the current world: a worker thread takes the instance
// on the main thread first and keeps it.
public class QieHuanXianCheng : Behaviour
{
    private readonly object _gate = new();
    private readonly List<Action?> queuedActions = [];

    /// <summary>The current world's queue, created on first use.</summary>
    public static QieHuanXianCheng Instance => World.Current.Services.SceneSingleton<QieHuanXianCheng>();

    /// <summary>Actions waiting for the next drain.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return queuedActions.Count;
            }
        }
    }

    /// <summary>Queues an action for the next drain; a null action is ignored. Safe from any thread.</summary>
    public void Add(Action? action)
    {
        if (action is null)
        {
            return;
        }

        lock (_gate)
        {
            queuedActions.Add(action);
        }
    }

    protected override void Update() => Drain();

    private void Drain()
    {
        // The length is read anew for every entry, so an action queued by an action runs in this same drain.
        // The list is cleared under the same lock as the last length check: nothing added meanwhile is lost.
        for (var i = 0; ; i++)
        {
            Action? action;
            lock (_gate)
            {
                if (i >= queuedActions.Count)
                {
                    queuedActions.Clear();
                    return;
                }

                action = queuedActions[i];
            }

            try
            {
                action?.Invoke();
            }
            catch (Exception ex)
            {
                // One failing action must not hold back the rest, nor run them twice next frame.
                Log.Error($"Queued action failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
