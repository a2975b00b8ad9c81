namespace QiaoKuai.Game.Level;

/// 关卡条目 — one level of the catalogue: its number, name and par times (seconds; none when not known).
public sealed record LevelInfo(int Number, string Name, float? ThreeStars, float? TwoStars)
{
    public bool HasPar => ThreeStars is not null && TwoStars is not null;

    /// <summary>
    /// The stars of a finished run of <paramref name="seconds"/>: three at or under <see cref="ThreeStars"/>, two at
    /// or under <see cref="TwoStars"/>, otherwise one. Without par times only the finish counts: one star.
    /// </summary>
    public int Stars(float seconds) =>
        !HasPar || !float.IsFinite(seconds) ? 1
        : seconds <= ThreeStars ? 3
        : seconds <= TwoStars ? 2
        : 1;

    /// <summary>A name the catalogue takes: 1 to <see cref="LevelCatalogue.MaxNameLength"/> characters, no control characters, not blank.</summary>
    public static bool IsSoundName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name.Length <= LevelCatalogue.MaxNameLength && !name.Any(char.IsControl);
}
