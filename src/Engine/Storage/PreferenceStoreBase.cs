namespace QiaoKuai.Engine.Storage;

/// <summary>
/// The typed key/value table shared by the stores. Thread-safe, because the ad and analytics stand-ins
/// answer from their own threads. Every real change bumps a version so a store can tell whether
/// anything is left to save.
/// </summary>
public abstract class PreferenceStoreBase : IPreferenceStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private long _version;

    private protected long ChangeVersion
    {
        get
        {
            lock (_gate)
            {
                return _version;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var value) ? value.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                _version++;
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count > 0)
            {
                _values.Clear();
                _version++;
            }
        }
    }

    public abstract void Save();

    public virtual string? SaveRefusedReason => null;

    public virtual string? SaveFailure => null;

    public abstract void Tick(double unscaledDeltaSeconds);

    public void Dispose()
    {
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Quitting saves what is pending.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            Save();
        }
    }

    /// <summary>The values sorted by key (a stable file from run to run) and the version they belong to.</summary>
    private protected (long Version, KeyValuePair<string, PreferenceValue>[] Entries) Snapshot()
    {
        lock (_gate)
        {
            var entries = _values.ToArray();
            Array.Sort(entries, (a, b) => string.CompareOrdinal(a.Key, b.Key));
            return (_version, entries);
        }
    }

    /// <summary>Fills the table from storage; not a change, so it leaves the version alone.</summary>
    private protected void Load(IEnumerable<KeyValuePair<string, PreferenceValue>> entries)
    {
        lock (_gate)
        {
            _values.Clear();
            foreach (var (key, value) in entries)
            {
                _values[key] = value;
            }
        }
    }

    /// <summary>
    /// A key is read, or about to be written, as another type than the one it holds: a damaged or hand-edited
    /// file. Called outside the table's lock, before a write replaces the value.
    /// </summary>
    private protected virtual void OnKindMismatch(string key, PreferenceValue stored, PreferenceKind wanted, bool writing)
    {
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool found;
        lock (_gate)
        {
            found = _values.TryGetValue(key, out value);
        }

        if (found && value.Kind != kind)
        {
            OnKindMismatch(key, value, kind, writing: false);
            return false;
        }

        return found;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        PreferenceValue old;
        bool found;
        lock (_gate)
        {
            found = _values.TryGetValue(key, out old);
        }

        if (found && old.Kind != value.Kind)
        {
            OnKindMismatch(key, old, value.Kind, writing: true);
        }

        lock (_gate)
        {
            // Writing the same value again is not a change: nothing new to save.
            if (_values.TryGetValue(key, out old) && old.SameAs(value))
            {
                return;
            }

            _values[key] = value;
            _version++;
        }
    }
}
