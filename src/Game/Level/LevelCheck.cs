/*
 * Judges a level's entries before play and gathers the findings, each worded in English for the
 * tool and in Chinese for the editor. Run is the way in: it stops at the size limits, and
 * otherwise hands one shared list to each check in turn, which adds what it finds. CheckStates
 * must run before CheckPlay, because the behaviours it restores tell the teleporter, switch and
 * gem checks which numbers an entry really uses. Findings from the enum's first two groups are
 * raised as errors, those from the third as warnings.
 */
using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.Game.Level;

/// <summary>Each thing the level checks find.</summary>
public enum LevelProblemKind
{
    // The builder would lose or refuse part of the level.
    UnknownName,
    FixedRootWithRecords,
    /// <summary>
    /// Raised on each child of such a group, not on the root, since it is the child that gets lost.
    /// </summary>
    RootMakesNothing,
    MissingFixedChild,
    FixedChildWithRecords,
    NotSerialisable,
    /// <summary>
    /// The first string of a state must be the index of its class; this also covers a state with no
    /// strings at all.
    /// </summary>
    WrongStateIndex,
    StateDoesNotParse,
    NotFinite,
    OutOfBounds,
    /// <summary>
    /// Comes alone: once it is raised, no other check runs.
    /// </summary>
    TooLarge,

    // The level builds, but does not play as a level.
    NoStartPad,
    NoPlayer,
    PlayerNotTagged,
    NoGoal,
    /// <summary>
    /// Counts tagged pads only, so a pad whose partner lacks the tag is reported here as well.
    /// </summary>
    LonelyTeleporter,
    TeleporterNotTagged,
    SwitchUnheard,
    ListenerNotTagged,

    // Worth knowing; nothing is lost.
    GroupNumberReused,
    TemplateChildRecords,
    NoState,
    /// <summary>
    /// The class name is known and has an index, but no type for it can be found, so its state
    /// stays untested.
    /// </summary>
    NotInThisBuild,
    PlayerTwice,
    SharedTeleporters,
    /// <summary>
    /// Names the entry that places the piece, or -1 when the level has no entry for it.
    /// </summary>
    FixedOnPath,
    /// <summary>
    /// Raised for two cases: a number that an earlier gem has, and, with entry -1, more gems than a
    /// save keeps.
    /// </summary>
    GemNumberShared,
}

/// <summary>
/// One finding: what it is, the entry it names (-1 for the level as a whole), whether it fails the level, the
/// tool's line and the editor's line, and for a missing piece the part that would mend it.
/// </summary>
public sealed record LevelProblem(LevelProblemKind Kind, int Entry, bool IsError, string Message, string Text, string? Part = null)
{
    /// <summary>
    /// Replaces the record's generated listing of its properties with the tool's line, so a finding
    /// can be printed as it is.
    /// </summary>
    public override string ToString() => Message;
}

/// <summary>
/// The checks a level's entries must pass before anyone plays them, for the level tool and the editor alike:
/// every name is the player, a fixed child or a model template; groups are shaped so the builder loses nothing;
/// every behaviour record names a class whose state travels and whose state the game's behaviour accepts; no
/// pose holds a number that is not finite; and the level has what play needs: a start pad, the player tagged
/// "Player", a goal, teleporters in pairs and switches whose channels something listens on.
/// </summary>
public static class LevelCheck
{
    /// <summary>
    /// CheckPlay compares entry names with this, and also gives it as the Part of a NoStartPad
    /// finding.
    /// </summary>
    public const string StartPadName = MechanicTemplates.QiDian;

    public const string GoalName = MechanicTemplates.GuoGuan;

    /// <summary>Every finding, in entry order, then the level-wide ones.</summary>
    public static IReadOnlyList<LevelProblem> Run(FanBianLi builder, IReadOnlyList<WuTiZu> entries)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(entries);
        var problems = new List<LevelProblem>();
        // A null answer means the level is within its limits; otherwise the answer is the reason
        // that goes into the message.
        if (LevelLimits.TooLarge(entries.Count, CountGroups(entries)) is { } tooLarge)
        {
            // Every other check walks each entry: a level past the limit is told, and only that.
            problems.Add(new(LevelProblemKind.TooLarge, -1, true, "the level is too large: " + tooLarge,
                $"关卡太大了：最多 {LevelLimits.MaxEntries} 个物体、{LevelLimits.MaxGroups} 组。"));
            return problems;
        }

        // The states are tried first because CheckPlay needs the behaviours that took theirs. The
        // entries that failed are simply absent from this list.
        var states = CheckStates(entries, problems);
        CheckGroups(builder, entries, problems);
        CheckPoses(entries, problems);
        CheckPlay(builder, entries, states, problems);
        CheckFixedPieces(builder, entries, problems);
        // Entry -1 sorts as int.MaxValue, so level-wide findings go last. OrderBy is stable, so
        // findings on one entry keep the order of the checks above: a state error on entry 4 comes
        // before a pose error on entry 4.
        return [.. problems.OrderBy(p => p.Entry < 0 ? int.MaxValue : p.Entry)];
    }

    /// <summary>How many groups the builder reads: runs of entries with the same group number.</summary>
    public static int CountGroups(IReadOnlyList<WuTiZu> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var groups = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            // A group starts wherever the number differs from the entry before, so a number that
            // returns later counts again: 1, 1, 2, 1 makes three groups. An empty level has none.
            // CheckGroups splits the entries by the same rule, and the two must stay in step.
            if (i == 0 || entries[i].guangXi != entries[i - 1].guangXi)
            {
                groups++;
            }
        }

        return groups;
    }

    // Every play copy holds the fixed pieces, named or not: one left in the way floors a gap or stands where the player starts.
    private static void CheckFixedPieces(FanBianLi builder, IReadOnlyList<WuTiZu> entries, List<LevelProblem> problems)
    {
        // path is the index of the entry that is blocked, while piece.Entry is the one that placed
        // the piece.
        foreach (var (piece, path) in FixedPieces.OnPath(builder, entries))
        {
            var shown = LevelParts.DisplayName(piece.Name);
            var pathName = Shown(entries[path]);
            // A piece with an entry can be corrected there, so the finding points at it. A piece
            // without one has nothing to point at, so the finding is level-wide and carries the
            // piece's name as Part, the thing to add in order to move it.
            problems.Add(piece.Entry >= 0
                ? new(LevelProblemKind.FixedOnPath, piece.Entry, false,
                    $"entry {piece.Entry} ({piece.Name}): the fixed piece overlaps the path at entry {path} ({Name(entries[path])}); move it out of the way or switch it off.",
                    $"第 {piece.Entry} 项：{shown}挡在路上（第 {path} 项{pathName}），把它移开或关掉。")
                : new(LevelProblemKind.FixedOnPath, -1, false,
                    $"the fixed piece {piece.Name} is not moved and overlaps the path at entry {path} ({Name(entries[path])}); every level has it, so move it out of the way (the shipped levels put DiBan at y {PlayTemplate.LandHeight.ToString(CultureInfo.InvariantCulture)}).",
                    $"{shown}没有移开，挡在路上（第 {path} 项{pathName}）。每个关卡都有它，把它移开。", piece.Name));
        }
    }

    /// <summary>
    /// An entry without an object record gets the name "", so the checks can look it up and report
    /// it like any other name instead of failing on null.
    /// </summary>
    private static string Name(WuTiZu entry) => entry.fangKuais?.name ?? "";

    /// <summary>
    /// The editor's lines use this display name, the tool's lines the name as it stands in the
    /// entry.
    /// </summary>
    private static string Shown(WuTiZu entry) => LevelParts.DisplayName(Name(entry));

    /// <summary>
    /// Used to compare an index with text from a level, so it must not vary with the culture of the
    /// machine.
    /// </summary>
    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the entries as the builder groups them: the first of a run is the root, the rest are
    /// its children. What a child may be depends on what its root resolves to, so the root is
    /// judged first.
    /// </summary>
    private static void CheckGroups(FanBianLi builder, IReadOnlyList<WuTiZu> entries, List<LevelProblem> problems)
    {
        var seen = new HashSet<int>();
        // There is no step here because the inner loop moves i on to the next root. With group
        // numbers 5, 5, 7 the first round has its root at 0 and leaves i at 2, and the second
        // starts there and leaves i at 3.
        for (var i = 0; i < entries.Count;)
        {
            var first = i;
            var number = entries[i].guangXi;
            // Add returns false for a number seen before. Since a whole run is consumed in each
            // round, that can only be a second run with the same number.
            if (!seen.Add(number))
            {
                problems.Add(new(LevelProblemKind.GroupNumberReused, first, false,
                    $"entry {first}: group number {number} was used by an earlier group; it is read as a new group.",
                    $"第 {first} 项：组号 {number} 前面用过，这里算新的一组。"));
            }

            var root = entries[first];
            // The child checks below use rootTemplate whenever the kind is neither None nor Fixed,
            // so Resolve has to supply a template for a player root as well as for a model one.
            var (kind, rootTemplate) = LevelParts.Resolve(builder, Name(root));
            var holdsRecords = root.wuTiLei is { Length: > 0 };
            if (kind == LevelPart.None)
            {
                problems.Add(new(LevelProblemKind.UnknownName, first, true,
                    $"entry {first}: no template, fixed child or player is named \"{Name(root)}\".",
                    $"第 {first} 项：没有叫“{Name(root)}”的模型。"));
            }
            else if (kind == LevelPart.Fixed && holdsRecords)
            {
                problems.Add(new(LevelProblemKind.FixedRootWithRecords, first, true,
                    $"entry {first}: the fixed child \"{Name(root)}\" is only moved, so its behaviour records would be skipped.",
                    $"第 {first} 项（{Shown(root)}）只会被移动，它带的机关设置会被丢掉。"));
            }

            // Starts after the root, so a group of one entry skips the body and still moves i
            // forward by one.
            for (i = first + 1; i < entries.Count && entries[i].guangXi == number; i++)
            {
                var child = entries[i];
                // With no object to hang children on, each child is lost whatever its own name is.
                // One finding per child is enough, so its name is not looked up.
                if (kind is LevelPart.None or LevelPart.Fixed)
                {
                    problems.Add(new(LevelProblemKind.RootMakesNothing, i, true,
                        $"entry {i}: its root \"{Name(root)}\" (entry {first}) creates no object of its own, so \"{Name(child)}\" would be skipped.",
                        $"第 {i} 项（{Shown(child)}）所在组的根“{Shown(root)}”不生成新物体，它会被丢掉。"));
                    continue;
                }

                var (childKind, _) = LevelParts.Resolve(builder, Name(child));
                // At most one finding per child: the first case that fits wins. A child that
                // resolves to a template or the player fits none of them and passes.
                switch (childKind)
                {
                    // A name that resolves to nothing is still fine when the root's template has a
                    // child so named. This case must stand before the plain None case, which would
                    // otherwise report it as unknown.
                    case LevelPart.None when rootTemplate!.Transform.Find(Name(child)) is not null:
                        // The template's own child, written along with it: the clone already has it.
                        if (child.wuTiLei is { Length: > 0 })
                        {
                            problems.Add(new(LevelProblemKind.TemplateChildRecords, i, false,
                                $"entry {i}: \"{Name(child)}\" is part of \"{Name(root)}\"; its behaviour records are not restored.",
                                $"第 {i} 项“{Name(child)}”是“{Shown(root)}”自带的部分，它的机关设置不会恢复。"));
                        }

                        break;
                    case LevelPart.None:
                        problems.Add(new(LevelProblemKind.UnknownName, i, true,
                            $"entry {i}: no template, fixed child or player is named \"{Name(child)}\".",
                            $"第 {i} 项：没有叫“{Name(child)}”的模型。"));
                        break;
                    // The name in the entry and the name of the object in the scene can differ, so
                    // FixedName translates before the comparison. A missing child is reported
                    // ahead of its records, since there is nothing to move in the first place.
                    case LevelPart.Fixed when rootTemplate!.Transform.Children.All(c => c.SceneObject.Name != LevelParts.FixedName(Name(child))):
                        problems.Add(new(LevelProblemKind.MissingFixedChild, i, true,
                            $"entry {i}: \"{Name(root)}\" has no child \"{LevelParts.FixedName(Name(child))}\" to move.",
                            $"第 {i} 项：“{Shown(root)}”里没有可移动的“{Shown(child)}”。"));
                        break;
                    case LevelPart.Fixed when child.wuTiLei is { Length: > 0 }:
                        problems.Add(new(LevelProblemKind.FixedChildWithRecords, i, true,
                            $"entry {i}: the fixed child \"{Name(child)}\" is only moved, so its behaviour records would be skipped.",
                            $"第 {i} 项（{Shown(child)}）只会被移动，它带的机关设置会被丢掉。"));
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Tries every record's state through the game's own behaviour, on an object outside the world so nothing but
    /// SetZhi runs; returns the behaviours that took their state, by entry, for the checks of play.
    /// </summary>
    private static List<(int Entry, ISerialisableBehaviour Behaviour)> CheckStates(IReadOnlyList<WuTiZu> entries, List<LevelProblem> problems)
    {
        var restored = new List<(int, ISerialisableBehaviour)>();
        for (var i = 0; i < entries.Count; i++)
        {
            // A null list of records counts as an empty one: an entry without behaviours is valid.
            var records = entries[i].wuTiLei ?? [];
            for (var k = 0; k < records.Length; k++)
            {
                var record = records[k];
                var where = $"entry {i} ({Name(entries[i])}), behaviour record {k}";
                // A negative index means that the class is not among those whose state is stored.
                // The same index is expected below as the first string of the state.
                var index = Class_Piass.ShiFouShiLei(record.type);
                if (index < 0)
                {
                    problems.Add(new(LevelProblemKind.NotSerialisable, i, true,
                        $"{where}: \"{record.type}\" is not a behaviour whose state travels in level files.",
                        $"第 {i} 项（{Shown(entries[i])}）：“{record.type}”不是能存进关卡的机关。"));
                    continue;
                }

                // Records of this class are passed over before any look at their state, so they
                // are neither reported for lacking one nor returned as restored.
                if (index == Class_Piass.ChuFa)
                {
                    continue;
                }

                if (record.shuJu is not { } state)
                {
                    problems.Add(new(LevelProblemKind.NoState, i, false,
                        $"{where}: {record.type} has no state; the builder skips it.",
                        $"第 {i} 项（{Shown(entries[i])}）：{record.type} 没有设置，不会恢复。"));
                    continue;
                }

                // The length is tested first so that an empty state does not fail on state[0]. The
                // comparison is on exact text: for index 3 only "3" passes, not "03" or " 3".
                if (state.Length == 0 || state[0] != N(index))
                {
                    problems.Add(new(LevelProblemKind.WrongStateIndex, i, true,
                        $"{where}: a {record.type} state starts with its index \"{index}\"; this one starts with \"{(state.Length == 0 ? "" : state[0])}\".",
                        $"第 {i} 项（{Shown(entries[i])}）：{record.type} 的设置应以“{index}”开头。"));
                    continue;
                }

                // Only a warning, because the record may be sound and simply cannot be tried here.
                if (Class_Piass.FindBehaviourType(record.type) is not { } type)
                {
                    problems.Add(new(LevelProblemKind.NotInThisBuild, i, false,
                        $"{where}: this build has no {record.type} yet; its state is not tried.",
                        $"第 {i} 项（{Shown(entries[i])}）：这个版本没有 {record.type}。"));
                    continue;
                }

                // Each record gets an object of its own, so two records of one entry cannot affect
                // each other's trial.
                var probe = new SceneObject("Probe");
                // This line is outside the try, so a type that FindBehaviourType returns must
                // implement ISerialisableBehaviour; a failed cast would end the whole check
                // instead of becoming a finding.
                var behaviour = (ISerialisableBehaviour)probe.AddComponent(type);
                try
                {
                    behaviour.SetZhi(state);
                    // Reached only when SetZhi returns normally, so a behaviour left half filled
                    // by an exception never gets to the play checks.
                    restored.Add((i, behaviour));
                }
                catch (Exception ex)
                {
                    var detail = FirstLine(ex.Message);
                    problems.Add(new(LevelProblemKind.StateDoesNotParse, i, true,
                        $"{where}: the {record.type} state [{string.Join(", ", state)}] does not parse: {detail}",
                        $"第 {i} 项（{Shown(entries[i])}）：{record.type} 的设置读不出来：{detail}"));
                }
            }
        }

        return restored;
    }

    /// <summary>
    /// Gives at most one finding per entry: numbers that cannot be used at all, or else usable
    /// numbers that lie too far out.
    /// </summary>
    private static void CheckPoses(IReadOnlyList<WuTiZu> entries, List<LevelProblem> problems)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            // Without an object record there is no pose to test; CheckGroups deals with the entry
            // through its empty name.
            if (entries[i].fangKuais is not { } f)
            {
                continue;
            }

            // The squared length is held to the same floor as in LevelFile.IsNormalisable. A
            // rotation of 0, 0, 0, 0 has finite parts but gives 0, below 1e-12, and has no
            // direction to normalise; 0, 0, 0, 1 gives 1 and passes.
            var finite = Finite(f.position) && Finite(f.localScale)
                && float.IsFinite(f.rotation.X) && float.IsFinite(f.rotation.Y) && float.IsFinite(f.rotation.Z) && float.IsFinite(f.rotation.W)
                && f.rotation.LengthSquared() >= 1e-12f;
            if (!finite)
            {
                problems.Add(new(LevelProblemKind.NotFinite, i, true,
                    $"entry {i} ({f.name}): its pose holds a number that is not finite, or a rotation of length zero.",
                    $"第 {i} 项（{Shown(entries[i])}）：位置、旋转或大小里有无效的数。"));
            }
            else if (LevelFileErrors.PoseBeyond(entries[i]) is { } why)
            {
                problems.Add(new(LevelProblemKind.OutOfBounds, i, true,
                    $"entry {i} ({LevelLimits.Quote(f.name)}): {why} No level needs it, and the physics cannot hold it.",
                    $"第 {i} 项（{Shown(entries[i])}）：位置或大小超出了范围。"));
            }
        }

        static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    }

    /// <summary>
    /// Counts the pieces play cannot do without in a single pass, reports the missing ones for the
    /// level as a whole, then runs the checks that depend on restored states.
    /// </summary>
    private static void CheckPlay(FanBianLi builder, IReadOnlyList<WuTiZu> entries, List<(int Entry, ISerialisableBehaviour Behaviour)> states, List<LevelProblem> problems)
    {
        var players = new List<int>();
        var startPads = 0;
        var goals = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var name = Name(entries[i]);
            var (part, _) = LevelParts.Resolve(builder, name);
            if (part == LevelPart.Player)
            {
                // Added before the tag is tested, so a player with the wrong tag gives one finding
                // about its tag and not a second one saying there is no player.
                players.Add(i);
                if (entries[i].fangKuais!.tag != PlayTemplate.PlayerTag)
                {
                    problems.Add(new(LevelProblemKind.PlayerNotTagged, i, true,
                        $"entry {i} ({name}): the player must carry the tag \"{PlayTemplate.PlayerTag}\"; the camera and every volume look for it by that tag.",
                        $"第 {i} 项：玩家的标签必须是“{PlayTemplate.PlayerTag}”。"));
                }
            }
            else if (part == LevelPart.Template && Class_Piass.DuiBiString(name, StartPadName))
            {
                // Only whether there is a start pad matters below; having several is not reported.
                startPads++;
            }
            else if (part == LevelPart.Template && Class_Piass.DuiBiString(name, GoalName))
            {
                goals++;
            }
        }

        if (startPads == 0)
        {
            problems.Add(new(LevelProblemKind.NoStartPad, -1, true, $"the level has no start pad ({StartPadName}).", "关卡没有起点。", StartPadName));
        }

        if (players.Count == 0)
        {
            problems.Add(new(LevelProblemKind.NoPlayer, -1, true, $"the level has no player ({PlayTemplate.PlayerName}).", "关卡没有玩家。", PlayTemplate.PlayerName));
        }
        else if (players.Count > 1)
        {
            // Points at the last place, the one that counts: with the player at entries 2 and 9
            // the finding is on entry 9 and says 2 times.
            problems.Add(new(LevelProblemKind.PlayerTwice, players[^1], false,
                $"entry {players[^1]}: the player is placed {players.Count} times; only the last place counts.",
                $"第 {players[^1]} 项：玩家放了 {players.Count} 次，只有最后一次有效。"));
        }

        if (goals == 0)
        {
            problems.Add(new(LevelProblemKind.NoGoal, -1, true, $"the level has no goal ({GoalName}).", "关卡没有终点。", GoalName));
        }

        CheckTeleporters(builder, entries, states, problems);
        CheckSwitches(builder, entries, states, problems);
        CheckGems(builder, entries, states, problems);
    }

    // Gems are told apart by number, and among gems of one number by the order the level builds them: a level
    // still plays with shared numbers, but moving a gem in the file then swaps which one a save remembers.
    private static void CheckGems(FanBianLi builder, IReadOnlyList<WuTiZu> entries, List<(int Entry, ISerialisableBehaviour Behaviour)> states, List<LevelProblem> problems)
    {
        // Maps a gem number to the first entry that has it. Later gems do not replace it, so with
        // number 2 at entries 1, 5 and 7, both 5 and 7 are told that entry 1 has it.
        var seen = new Dictionary<int, int>();
        var count = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            if (Effective<BaoShi>(builder, entries, states, i) is not { } gem)
            {
                continue;
            }

            // Counts each gem, shared number or not, because the limit below is on gems and not on
            // different numbers.
            count++;
            if (seen.TryGetValue(gem.bianHao, out var first))
            {
                problems.Add(new(LevelProblemKind.GemNumberShared, i, false,
                    $"entry {i}: gem number {gem.bianHao} is entry {first}'s too; give each gem a number of its own, or the save goes by their order in the file.",
                    $"第 {i} 项：第 {gem.bianHao} 号宝石和第 {first} 项同号，存档会按它们在文件里的顺序区分。"));
            }
            else
            {
                seen[gem.bianHao] = i;
            }
        }

        if (count > BaoShi.MaxNumber)
        {
            problems.Add(new(LevelProblemKind.GemNumberShared, -1, false,
                $"the level holds {count} gems; only {BaoShi.MaxNumber} are kept in a save.",
                $"关卡有 {count} 颗宝石，存档只记得 {BaoShi.MaxNumber} 颗。"));
        }
    }

    /// <summary>The behaviour of a class an entry ends up with: its record's state if it took one, else the template's own.</summary>
    private static T? Effective<T>(FanBianLi builder, IReadOnlyList<WuTiZu> entries, List<(int Entry, ISerialisableBehaviour Behaviour)> states, int i)
        where T : Behaviour
    {
        // A restored state goes before the template, because the level's own setting overrides the
        // default. If an entry has several records of the class, the first one restored is used.
        foreach (var (entry, behaviour) in states)
        {
            if (entry == i && behaviour is T restored)
            {
                return restored;
            }
        }

        var (part, original) = LevelParts.Resolve(builder, Name(entries[i]));
        // This is the component on the template itself, so callers must only read it. A record
        // whose state failed also ends up here, and the entry is then judged by the template's
        // values.
        return part == LevelPart.Template ? original!.GetComponent<T>() : null;
    }

    private static void CheckTeleporters(FanBianLi builder, IReadOnlyList<WuTiZu> entries, List<(int Entry, ISerialisableBehaviour Behaviour)> states, List<LevelProblem> problems)
    {
        // Maps a pair number to the entries of its tagged pads, in entry order. A list is created
        // only when a pad is about to go into it, so none is empty and the [0] and [^1] below
        // always exist.
        var pairs = new Dictionary<int, List<int>>();
        for (var i = 0; i < entries.Count; i++)
        {
            if (Effective<ChuanSongClass>(builder, entries, states, i) is not { } teleporter)
            {
                continue;
            }

            if (entries[i].fangKuais!.tag != ChuanSongClass.Tag_ChuanSong)
            {
                problems.Add(new(LevelProblemKind.TeleporterNotTagged, i, true,
                    $"entry {i} ({Name(entries[i])}): a teleporter must carry the tag \"{ChuanSongClass.Tag_ChuanSong}\", or its partner never finds it.",
                    $"第 {i} 项（{Shown(entries[i])}）：传送门的标签必须是“{ChuanSongClass.Tag_ChuanSong}”。"));
                // A pad its partner cannot find does not count towards the pair. If pair 4 is
                // entries 3 and 8 and only 8 lacks the tag, entry 8 is reported for its tag and
                // entry 3 as lonely.
                continue;
            }

            if (!pairs.TryGetValue(teleporter.id, out var list))
            {
                pairs[teleporter.id] = list = [];
            }

            list.Add(i);
        }

        // Sorted by first pad so the order does not hang on the dictionary, whose enumeration
        // order is not guaranteed.
        foreach (var (pair, list) in pairs.OrderBy(p => p.Value[0]))
        {
            if (list.Count == 1)
            {
                problems.Add(new(LevelProblemKind.LonelyTeleporter, list[0], true,
                    $"entry {list[0]} ({Name(entries[list[0]])}): teleporter pair {pair} has only this pad; it leads nowhere.",
                    $"第 {list[0]} 项：第 {pair} 对传送门只有一个，哪儿也去不了。"));
            }
            else if (list.Count > 2)
            {
                problems.Add(new(LevelProblemKind.SharedTeleporters, list[^1], false,
                    $"entry {list[^1]}: teleporter pair {pair} has {list.Count} pads; each sends the player to the last of the others.",
                    $"第 {list[^1]} 项：第 {pair} 对传送门有 {list.Count} 个，每个都传到其余的最后一个。"));
            }
        }
    }

    private static void CheckSwitches(FanBianLi builder, IReadOnlyList<WuTiZu> entries, List<(int Entry, ISerialisableBehaviour Behaviour)> states, List<LevelProblem> problems)
    {
        // Filled completely before any switch is looked at, because a listener may stand later in
        // the level than its switch.
        var heard = new HashSet<int>();
        for (var i = 0; i < entries.Count; i++)
        {
            if (Effective<KaiGuanKongZhiID>(builder, entries, states, i) is not { } listener)
            {
                continue;
            }

            if (entries[i].fangKuais!.tag != KaiGuanKongZhiID.Tag_KaiGuanKongZhi)
            {
                problems.Add(new(LevelProblemKind.ListenerNotTagged, i, true,
                    $"entry {i} ({Name(entries[i])}): a switch-controlled object must carry the tag \"{KaiGuanKongZhiID.Tag_KaiGuanKongZhi}\", or no switch finds it.",
                    $"第 {i} 项（{Shown(entries[i])}）：受开关控制的物体标签必须是“{KaiGuanKongZhiID.Tag_KaiGuanKongZhi}”。"));
                // A listener without the tag leaves its channel unheard, so a switch that has no
                // other listener is reported too.
                continue;
            }

            heard.Add(listener.kaiGuanID);
        }

        for (var i = 0; i < entries.Count; i++)
        {
            // Tests one direction only: a switch needs a listener, but a listener with no switch
            // is not reported.
            if (Effective<KaiGuanShiJian>(builder, entries, states, i) is { } lever && !heard.Contains(lever.kaiGuanID))
            {
                problems.Add(new(LevelProblemKind.SwitchUnheard, i, true,
                    $"entry {i} ({Name(entries[i])}): nothing listens on switch channel {lever.kaiGuanID}.",
                    $"第 {i} 项（{Shown(entries[i])}）：频道 {lever.kaiGuanID} 上没有受它控制的物体。"));
            }
        }
    }

    /// <summary>A message's first line: the engine logs some exceptions with their stack trace, which no check shows.</summary>
    public static string FirstLine(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var newline = message.IndexOf('\n', StringComparison.Ordinal);
        // The trim takes off the carriage return of a Windows line end, so "a\r\nb" gives "a". A
        // message without a newline comes back unchanged.
        return newline < 0 ? message : message[..newline].TrimEnd('\r');
    }
}
