using System.Diagnostics;

namespace QiaoKuai.Engine;

// Which thread the world belongs to: objects are spawned, destroyed and switched on or off only there.
public sealed partial class World
{
    // The thread that made the world, until one runs a frame: from then on, the thread that runs its frames.
    // A host may make and fill a world beside the window and then hand it to the window's thread, which owns it
    // from its first frame. Other threads (an SDK's callbacks, a worker) post their work to the game's thread.
    private int _ownerThread = Environment.CurrentManagedThreadId;
    private string? _ownerThreadName = Thread.CurrentThread.Name;

    /// <summary>The frame's thread takes the world over (checked builds only).</summary>
    [Conditional("DEBUG")]
    private void OwnThisThread()
    {
        _ownerThread = Environment.CurrentManagedThreadId;
        _ownerThreadName = Thread.CurrentThread.Name;
    }

    /// <summary>
    /// In debug builds, throws when the world is touched from a thread other than its own, naming both; the
    /// release build leaves the check out of the hot paths.
    /// </summary>
    /// <exception cref="InvalidOperationException">The caller is not on the world's thread.</exception>
    [Conditional("DEBUG")]
    internal void CheckThread(string verb, string? name)
    {
        if (Environment.CurrentManagedThreadId == _ownerThread)
        {
            return;
        }

        var caller = Thread.CurrentThread;
        throw new InvalidOperationException(
            $"{verb} {name} from thread {Describe(caller.ManagedThreadId, caller.Name)}, but the world belongs to thread " +
            $"{Describe(_ownerThread, _ownerThreadName)}: post the work to the game's thread instead.");

        static string Describe(int id, string? name) =>
            name is null ? id.ToString(System.Globalization.CultureInfo.InvariantCulture) : $"{id} (\"{name}\")";
    }
}
