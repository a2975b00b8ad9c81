using QiaoKuai.Engine;

namespace QiaoKuai.Game.Tests.Foundation;

/// <summary>A current world whose data folder is a fresh temporary directory, removed afterwards.</summary>
internal sealed class DataWorld() : FixtureWorld(WorldOnData(NewDataFolder("qiaokuai-gdata-")), ownsDataFolder: true)
{
    public string Root => World.Data.Root;

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Every log line as one text, for checks that something never appears.</summary>
    public string AllLogText => AllLog;
}
