using QiaoKuai.Engine.Storage;

namespace QiaoKuai.Game.Level;

/// <summary>
/// A level file that is not one of the numbered levels: a user level, or the editor's test play. The builder
/// reads it from its own folder (never the game's read-only data), with the same guards as the data folder.
/// </summary>
/// <param name="Folder">The folder it lies in.</param>
/// <param name="RelativePath">Its path inside the folder.</param>
/// <param name="Title">What the play screen's title shows.</param>
/// <param name="FromEditor">A test play: the play screens offer the way back to the editor.</param>
/// <param name="Info">A user level's name and par times from its table, when its author cleared it.</param>
/// <param name="RecordKey">The key its own best time and stars are kept under (a cleared user level's fingerprint); none keeps no record.</param>
public sealed record LevelFileRef(DataFolder Folder, string RelativePath, string Title, bool FromEditor = false, LevelInfo? Info = null, string? RecordKey = null)
{
    /// <summary>The file name without folder and extension, as the builder's messages name it.</summary>
    public string FileName => Path.GetFileNameWithoutExtension(RelativePath);
}
