namespace QiaoKuai.Game.Screens;

/// <summary>
/// What one icon of a page of levels shows: its number, its name, a lock while it cannot be started, a mark once
/// it is completed and the stars it has earned (0 to 3; none drawn when <paramref name="ShowsStars"/> is false, for
/// levels that earn no stars), a user level's picture in place of its number when it has one, and the level's gems
/// (<paramref name="Gems"/> of them, none drawn at 0) with the <paramref name="GemsFound"/> found lit.
/// </summary>
public sealed record LevelIconEntry(string Number, string Name, bool Open, bool Completed, int Stars, bool ShowsStars = true, Engine.Rendering.Sprite? Thumbnail = null, int Gems = 0, int GemsFound = 0);
