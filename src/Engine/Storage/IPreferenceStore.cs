namespace QiaoKuai.Engine.Storage;

/// <summary>
/// The player's saved values, typed as the game expects them: reading a key stored with another type
/// gives the default, and keys are case-sensitive. <see cref="IDisposable.Dispose"/> is the quit: it saves
/// whatever is still pending.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    void Save();

    /// <summary>Why changes made in this run never reach storage (a read-only file), or null when they do.</summary>
    string? SaveRefusedReason => null;

    /// <summary>
    /// Why the last save failed (a folder that may not be written, a full disk), or null when it went through
    /// or none has been tried; the store keeps the values in memory and tries again.
    /// </summary>
    string? SaveFailure => null;

    /// <summary>Called by the world once a frame with the unscaled frame time; drives the delayed save.</summary>
    void Tick(double unscaledDeltaSeconds);
}
