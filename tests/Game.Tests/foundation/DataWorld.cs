using QiaoKuai.Engine;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Storage;

namespace QiaoKuai.Game.Tests.Foundation;

/// <summary>A current world whose data folder is a fresh temporary directory, removed afterwards.</summary>
internal sealed class DataWorld : IDisposable
{
    private readonly IDisposable _scope;

    public DataWorld()
    {
        Root = Path.Combine(Path.GetTempPath(), "qiaokuai-gdata-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "byte"));
        Log = new Log();
        World = new World(log: Log, data: new DataFolder(Root, Log));
        _scope = World.MakeCurrent();
    }

    public string Root { get; }

    public Log Log { get; }

    public World World { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Every log line as one text, for checks that something never appears.</summary>
    public string AllLogText => string.Join("\n", Log.Entries.Select(e => e.Message));

    public void Dispose()
    {
        _scope.Dispose();
        World.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
