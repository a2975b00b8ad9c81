using QiaoKuai.Engine;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Screens;

/// <summary>
/// A current world with the global object tagged "QuangJu" carrying the play state, as the menu scene has it.
/// The store counts forced saves so tests can see that a write was left to the platform.
/// </summary>
public sealed class PlayStateWorld : FixtureWorld
{
    public const float FrameTime = 1f / 60f;

    public PlayStateWorld(Action<IPreferenceStore>? seed = null, bool withGlobal = true)
        : base(new World(Seeded(seed)), FrameTime)
    {
        Store = (CountingStore)World.Prefs;
        if (withGlobal)
        {
            Global = new SceneObject("QuanJuDuiXiang") { Tag = JingTaiLei.GlobalTag };
            State = Global.AddComponent<ShuJuCuLi>();
            World.Spawn(Global);
        }
    }

    public CountingStore Store { get; }

    public SceneObject? Global { get; }

    public ShuJuCuLi? State { get; }

    public IPreferenceStore Prefs => World.Prefs;

    /// <summary>A counting store (in memory, or over <paramref name="inner"/>) with the seed written in and its save count back at zero.</summary>
    public static CountingStore Seeded(Action<IPreferenceStore>? seed, IPreferenceStore? inner = null)
    {
        var store = new CountingStore(inner);
        seed?.Invoke(store);
        store.Saves = 0;
        return store;
    }

    /// <summary>A store that counts its saves; in memory, or over another store (a preference file).</summary>
    public sealed class CountingStore(IPreferenceStore? inner = null) : IPreferenceStore
    {
        private readonly IPreferenceStore _inner = inner ?? new MemoryPreferenceStore();

        public int Saves { get; set; }

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => _inner.SetInt(key, value);

        public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);

        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

        public void SetString(string key, string value) => _inner.SetString(key, value);

        public bool HasKey(string key) => _inner.HasKey(key);

        public void DeleteKey(string key) => _inner.DeleteKey(key);

        public void DeleteAll() => _inner.DeleteAll();

        public void Save()
        {
            Saves++;
            _inner.Save();
        }

        public void Tick(double unscaledDeltaSeconds) => _inner.Tick(unscaledDeltaSeconds);

        public void Dispose() => _inner.Dispose();
    }
}
