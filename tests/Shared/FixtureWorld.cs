using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Storage;

namespace QiaoKuai.Tests;

/// <summary>
/// What every test world fixture shares: it owns one world and keeps it current on the test's thread while
/// it lives, steps it at its fixed frame time, runs it until a condition holds, and removes the temporary
/// data folder it was given. A fixture adds the pieces its tests need.
/// </summary>
public abstract class FixtureWorld : IDisposable
{
    public const double Frame60 = 1.0 / 60.0;

    private readonly World.CurrentScope _current;
    private readonly bool _ownsDataFolder;
    private bool _disposed;

    /// <param name="world">The world to own; it is disposed with the fixture.</param>
    /// <param name="frameDuration">The duration of one <see cref="Tick(int)"/> frame.</param>
    /// <param name="ownsDataFolder">Delete the world's data folder at the end (one made by <see cref="NewDataFolder"/>).</param>
    protected FixtureWorld(World world, double frameDuration = Frame60, bool ownsDataFolder = false)
    {
        World = world;
        FrameDuration = frameDuration;
        _ownsDataFolder = ownsDataFolder;
        _current = world.MakeCurrent();
    }

    public World World { get; }

    public Log Log => World.Log;

    /// <summary>The duration of one frame of <see cref="Tick(int)"/>.</summary>
    public double FrameDuration { get; }

    /// <summary>Every log line as one text, for checks that something appears or never does.</summary>
    public string AllLog => string.Join("\n", World.Log.Entries.Select(e => e.Message));

    public void Tick(int frames = 1) => Tick(frames, FrameDuration);

    public void Tick(int frames, double dt)
    {
        for (var i = 0; i < frames; i++)
        {
            BeforeFrame();
            World.Tick(dt);
        }
    }

    /// <summary>Steps frames until the condition holds (checked before each frame), at most maxFrames; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            BeforeFrame();
            World.Tick(FrameDuration);
        }

        return condition();
    }

    /// <summary>A fresh temporary folder with an empty byte/ inside, for a world's data folder.</summary>
    protected static string NewDataFolder(string prefix)
    {
        var root = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "byte"));
        return root;
    }

    /// <summary>A world reading its level files from root, with its own log and the given store (in memory if none).</summary>
    protected static World WorldOnData(string root, IPreferenceStore? prefs = null)
    {
        var log = new Log();
        return new World(prefs, new DataFolder(root, log), log);
    }

    /// <summary>Runs before every frame the fixture steps (a fixture that waits for a background read does it here).</summary>
    protected virtual void BeforeFrame()
    {
    }

    /// <summary>Runs before the world is disposed: stop what the fixture started (an SDK's thread).</summary>
    protected virtual void OnDispose()
    {
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        OnDispose();
        _current.Dispose();
        World.Dispose();
        if (_ownsDataFolder)
        {
            try
            {
                Directory.Delete(World.Data.Root, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }

        GC.SuppressFinalize(this);
    }
}
