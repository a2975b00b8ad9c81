using QiaoKuai.Engine;

namespace QiaoKuai.Game.Foundation;

/// <summary>
/// 存档警告 — a saved value that does not read is said once a run for each key: the screens read their values
/// every few frames, and a damaged list would otherwise fill the log with the same line.
/// </summary>
public static class StoredValueWarnings
{
    /// <summary>Logs the warning unless one was logged for this key in this run; true when it was logged now.</summary>
    public static bool Once(World world, string key, string message)
    {
        ArgumentNullException.ThrowIfNull(world);
        var warned = world.Services.GetOrAdd(static () => new Warned());
        lock (warned.Keys)
        {
            if (!warned.Keys.Add(key))
            {
                return false;
            }
        }

        world.Log.Warning(message);
        return true;
    }

    private sealed class Warned
    {
        public HashSet<string> Keys { get; } = new(StringComparer.Ordinal);
    }
}
