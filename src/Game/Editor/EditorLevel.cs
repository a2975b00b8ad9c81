using System.Numerics;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Editor;

/// <summary>One behaviour record of an object being edited: its class and its state strings (none for a trigger volume).</summary>
/// <remarks>The strings are never changed in place: an edit makes a new record, so copies may share them.</remarks>
public sealed record EditorRecord(string Class, string[]? State)
{
    public WuTiLei ToWuTiLei() => new(Class, State is null ? null : [.. State]);

    public bool SameAs(EditorRecord other) =>
        Class == other.Class && (State is null ? other.State is null : other.State is not null && State.SequenceEqual(other.State));
}

/// <summary>
/// One object of a level being edited, as the level file keeps it: world position and rotation, scale relative to
/// its root, name, own active flag, tag and behaviour records. A root holds its group's children. The id names it
/// for the editor's own bookkeeping (selection, the scene's copies) and is never written.
/// </summary>
public sealed class EditorNode
{
    public EditorNode(int id, string name)
    {
        Id = id;
        Name = name;
    }

    public int Id { get; }

    public string Name { get; set; }

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    public bool Active { get; set; } = true;

    public string Tag { get; set; } = Engine.SceneObject.Untagged;

    public List<EditorRecord> Records { get; } = [];

    /// <summary>The group's other members, when this is a root; always empty on a child.</summary>
    public List<EditorNode> Children { get; } = [];

    public FangKuai ToFangKuai() => new(Position, Rotation, Scale, Name, Active, Tag);

    /// <summary>A copy; with <paramref name="newId"/> the copy and its children get fresh ids (a duplicate).</summary>
    public EditorNode Copy(Func<int>? newId = null)
    {
        var copy = new EditorNode(newId?.Invoke() ?? Id, Name)
        {
            Position = Position,
            Rotation = Rotation,
            Scale = Scale,
            Active = Active,
            Tag = Tag,
        };
        copy.Records.AddRange(Records);
        foreach (var child in Children)
        {
            copy.Children.Add(child.Copy(newId));
        }

        return copy;
    }

    public override string ToString() => $"{Name} #{Id}";
}

/// <summary>
/// A level being edited: its roots in file order, each with its children, and the counter that gives every new
/// object its id. It turns into the exporter's entries (roots numbered 0, 1, 2 … as the exporter numbers them,
/// poses exactly as held) and is made from a file's entries as the builder groups them.
/// </summary>
public sealed class EditorLevel
{
    /// <summary>A level made from nothing: the fixed pieces at <see cref="FixedPieces.ShippedPlaces"/>, each a root of its own.</summary>
    public static EditorLevel NewLevel()
    {
        var level = new EditorLevel();
        foreach (var f in FixedPieces.ShippedPlaces)
        {
            level.Roots.Add(new EditorNode(level.NewId(), f.name) { Position = f.position, Rotation = f.rotation, Scale = f.localScale, Active = f.setActive, Tag = f.tag });
        }

        return level;
    }

    private int _nextId = 1;

    public List<EditorNode> Roots { get; } = [];

    public int NewId() => _nextId++;

    /// <summary>Every object in file order: each root, then its children.</summary>
    public IEnumerable<EditorNode> All()
    {
        foreach (var root in Roots)
        {
            yield return root;
            foreach (var child in root.Children)
            {
                yield return child;
            }
        }
    }

    public int Count => Roots.Sum(r => 1 + r.Children.Count);

    /// <summary>
    /// The editor's line when adding this many entries in this many new groups would take the level past the size
    /// a level may have (<see cref="LevelLimits"/>), or null while there is room.
    /// </summary>
    public string? NoRoomFor(int entries, int groups) =>
        Count + entries > LevelLimits.MaxEntries || Roots.Count + groups > LevelLimits.MaxGroups
            ? $"关卡太大了：最多 {LevelLimits.MaxEntries} 个物体、{LevelLimits.MaxGroups} 组"
            : null;

    /// <summary>The object and the root of its group (itself for a root), or null.</summary>
    public (EditorNode Node, EditorNode Root)? Find(int id)
    {
        foreach (var root in Roots)
        {
            if (root.Id == id)
            {
                return (root, root);
            }

            foreach (var child in root.Children)
            {
                if (child.Id == id)
                {
                    return (child, root);
                }
            }
        }

        return null;
    }

    /// <summary>The object's place in the file's entries, or -1.</summary>
    public int EntryOf(int id)
    {
        var i = 0;
        foreach (var node in All())
        {
            if (node.Id == id)
            {
                return i;
            }

            i++;
        }

        return -1;
    }

    /// <summary>The object at an entry index of the file, or null.</summary>
    public EditorNode? AtEntry(int entry) => entry < 0 ? null : All().Skip(entry).FirstOrDefault();

    /// <summary>The entries the exporter writes for this level.</summary>
    public List<WuTiZu> ToEntries()
    {
        var entries = new List<WuTiZu>(Count);
        for (var group = 0; group < Roots.Count; group++)
        {
            var root = Roots[group];
            entries.Add(Entry(root, group));
            foreach (var child in root.Children)
            {
                entries.Add(Entry(child, group));
            }
        }

        return entries;

        static WuTiZu Entry(EditorNode node, int group) => new(node.ToFangKuai(), group, [.. node.Records.Select(r => r.ToWuTiLei())]);
    }

    /// <summary>A level's entries as the builder groups them: each run of equal group numbers is a root and its children.</summary>
    public static EditorLevel FromEntries(IReadOnlyList<WuTiZu> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var level = new EditorLevel();
        EditorNode? root = null;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var f = entry.fangKuais ?? throw new ArgumentException($"Entry {i} has no object record.", nameof(entries));
            var node = new EditorNode(level.NewId(), f.name)
            {
                Position = f.position,
                Rotation = f.rotation,
                Scale = f.localScale,
                Active = f.setActive,
                Tag = f.tag,
            };
            node.Records.AddRange((entry.wuTiLei ?? []).Select(r => new EditorRecord(r.type, r.shuJu is null ? null : [.. r.shuJu])));
            if (root is null || entry.guangXi != entries[i - 1].guangXi)
            {
                level.Roots.Add(node);
                root = node;
            }
            else
            {
                root.Children.Add(node);
            }
        }

        return level;
    }

    /// <summary>A copy holding the same ids, for the undo history.</summary>
    public EditorLevel Copy()
    {
        var copy = new EditorLevel { _nextId = _nextId };
        copy.Roots.AddRange(Roots.Select(r => r.Copy()));
        return copy;
    }

    /// <summary>The level file's JSON of this level: two levels are the same level when these are equal.</summary>
    public string ToJson() => LevelFile.ToJson(ToEntries());
}
