namespace QiaoKuai.Engine.Storage;

/// <summary>A store that lives only in memory, for tests; it counts the saves the game asked for.</summary>
public sealed class MemoryPreferenceStore : PreferenceStoreBase
{
    private int _saveCount;

    /// <summary>How many times <see cref="Save"/> was called (quitting counts as one).</summary>
    public int SaveCount => Volatile.Read(ref _saveCount);

    public override void Save() => Interlocked.Increment(ref _saveCount);

    public override void Tick(double unscaledDeltaSeconds)
    {
    }
}
