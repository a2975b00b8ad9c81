using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Decor;

/// 世界装饰 — a level in its world: the world's colours on its tiles and blocks, the ground far below, and the world's dressing placed round the path.
// Runs once, the frame the level is built and before its scenery merges (it is added before the merge, so it
// updates first): the pieces it places merge with the rest. Placement is a rule, not a list: a random walk
// seeded by the level's number picks spots beside the path and keeps those the dressing rules allow, so every
// level, old or new, gets its own dressing with no work of its own. At night, lamps come first, along the path.
public class WorldDressing : Behaviour
{
    public const string RootName = "ZhuangShi";

    /// <summary>The land far below, a fixed child of the builder.</summary>
    public const string LandName = "DiBan";

    /// <summary>The player, whose camera mark gives the first view.</summary>
    public SceneObject? Player;

    /// <summary>How many pieces a level aims for (besides the night's lamps).</summary>
    public int Pieces = 10;

    /// <summary>At most this many lamps light a night level's path, this far apart at least.</summary>
    public int MaxLamps = 8;

    public float LampSpacing = 6f;

    /// <summary>No piece closer than this to the start camera (across the ground).</summary>
    public float NearestToCamera = 8f;

    private bool _done;

    /// <summary>The dressing placed, once the level is built.</summary>
    public SceneObject? Root { get; private set; }

    protected override void Update()
    {
        if (_done || TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>() is not { ChushiHua_bool: true } state)
        {
            return;
        }

        _done = true;
        var level = state.GivenLevel is null ? state.GuanShu : 0;
        Dress(Worlds.Of(level), Math.Max(level, 1));
    }

    /// <summary>Colours, ground and dressing of one world, placed by the rules for level <paramref name="seed"/>.</summary>
    public void Dress(WorldLook look, int seed)
    {
        ArgumentNullException.ThrowIfNull(look);
        var world = TheWorld;
        Recolour(SceneObject, look, world);
        WorldPieces.Register(world);
        Root = world.CreateObject(RootName, Transform);
        if (Player is null)
        {
            return;
        }

        var rules = DressingRules.Of(SceneObject, Player, Root);
        var centre = Centre(rules);
        if (SceneObject.Transform.Parent is { } playRoot)
        {
            world.Spawn(FarGround.Build(look, centre, seed), playRoot);
            // The ground covers the land's top: the land stops drawing (and merging), so the far view is filled once.
            if (Transform.Find(LandName)?.SceneObject is { } land && land.GetComponent<MeshRenderer>() is { } landRenderer)
            {
                landRenderer.Enabled = false;
                land.AddComponent<MergedSource>();
            }
        }

        var random = new Random(seed * 7919);
        var placed = new List<Vector3>();
        if (look.Ground == GroundKind.Snowfield)
        {
            PlaceLamps(rules, placed);
        }

        PlaceDressing(rules, look, random, placed);
    }

    /// <summary>
    /// Each placed piece the dressing rules refuse, one line each ("dressing ZhuangShi_Shu at 3, -1, 8: within a
    /// step of the path …"); empty when everything stands clear. The level tool runs it on every level.
    /// </summary>
    public IReadOnlyList<string> Check()
    {
        if (Root is null || Player is null)
        {
            return [];
        }

        var rules = DressingRules.Of(SceneObject, Player, Root);
        var problems = new List<string>();
        for (var k = 0; k < Root.Transform.ChildCount; k++)
        {
            var piece = Root.Transform.GetChild(k).SceneObject;
            if (rules.Refusal(DressingRules.DrawnBounds(piece)) is { } why)
            {
                var at = piece.Transform.Position;
                problems.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"dressing {piece.Name.Replace("(Clone)", "", StringComparison.Ordinal)} at {at.X:0.#}, {at.Y:0.#}, {at.Z:0.#}: {why}"));
            }
        }

        return problems;
    }

    /// <summary>Gives the pieces the world names (tiles, blocks, walls, land, grass) their world colour; shared materials are swapped for one world copy each.</summary>
    public static void Recolour(SceneObject root, WorldLook look, World world)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(look);
        if (look.Tints.Count == 0)
        {
            return;
        }

        var copies = world.Services.GetOrAdd(static () => new TintedMaterials());
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var materials = renderer.Materials;
            var changed = false;
            for (var k = 0; k < materials.Count; k++)
            {
                if (materials[k] is { } m && look.Tints.TryGetValue(m.Name, out var tint) && m.Color != tint)
                {
                    materials[k] = copies.Of(m, look.Index, tint);
                    changed = true;
                }
            }

            if (changed)
            {
                renderer.Materials = materials;
            }
        }
    }

    private void PlaceLamps(DressingRules rules, List<Vector3> placed)
    {
        var start = Player!.Transform.Position;
        var lamps = 0;
        // Along the path from the start: beside each piece of it, on whichever side the rules allow first.
        foreach (var b in rules.Path.OrderBy(b => Vector3.DistanceSquared(b.Center, start)))
        {
            if (lamps >= MaxLamps)
            {
                break;
            }

            if (b.Size.X > 12f || b.Size.Z > 12f || placed.Any(p => Vector3.Distance(p, b.Center) < LampSpacing))
            {
                continue;
            }

            const float Out = DressingRules.Step + 0.55f;
            Vector3[] sides =
            [
                new(b.Max.X + Out, b.Max.Y - 0.4f, b.Center.Z), new(b.Min.X - Out, b.Max.Y - 0.4f, b.Center.Z),
                new(b.Center.X, b.Max.Y - 0.4f, b.Max.Z + Out), new(b.Center.X, b.Max.Y - 0.4f, b.Min.Z - Out),
            ];
            foreach (var at in sides)
            {
                if (TryPlace(rules, WorldPieces.Lamp, at, 0f, placed, 2f))
                {
                    lamps++;
                    break;
                }
            }
        }
    }

    private void PlaceDressing(DressingRules rules, WorldLook look, Random random, List<Vector3> placed)
    {
        var set = WorldPieces.SetOf(look.Index);
        var total = set.Sum(p => p.Weight);
        var goal = Pieces + (random.Next(5) - 2);
        var count = 0;
        for (var attempt = 0; attempt < 240 && count < goal && rules.Path.Count > 0; attempt++)
        {
            var b = rules.Path[random.Next(rules.Path.Count)];
            var angle = (float)(random.NextDouble() * Math.PI * 2.0);
            var reach = (MathF.Max(b.Size.X, b.Size.Z) * 0.5f) + 2.5f + (float)(random.NextDouble() * 6.0);
            var drop = 0.8f + (float)(random.NextDouble() * 4.0);
            var at = new Vector3(b.Center.X + (MathF.Cos(angle) * reach), b.Max.Y - drop, b.Center.Z + (MathF.Sin(angle) * reach));
            var pick = random.Next(total);
            var name = set[0].Name;
            foreach (var (piece, weight) in set)
            {
                if (pick < weight)
                {
                    name = piece;
                    break;
                }

                pick -= weight;
            }

            if (TryPlace(rules, name, at, random.Next(360), placed, 2.8f))
            {
                count++;
            }
        }
    }

    private bool TryPlace(DressingRules rules, string name, Vector3 at, float yaw, List<Vector3> placed, float apart)
    {
        if (placed.Any(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z)) < apart) || TheWorld.Templates.Load(name) is not { } template)
        {
            return false;
        }

        // Not crowding the first view's foreground either, though nothing there is in the way.
        var eye = rules.View.Eye;
        if (Vector2.Distance(new Vector2(eye.X, eye.Z), new Vector2(at.X, at.Z)) < NearestToCamera)
        {
            return false;
        }

        var turn = Rotation.Euler(0f, yaw, 0f);
        var bounds = DressingRules.DrawnBounds(template).Transformed(Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at));
        if (rules.Refusal(bounds) is not null)
        {
            return false;
        }

        TheWorld.Instantiate(template, at, turn, Root!.Transform);
        placed.Add(at);
        return true;
    }

    private static Vector3 Centre(DressingRules rules)
    {
        if (rules.Path.Count == 0)
        {
            return rules.View.Target;
        }

        var all = rules.Path[0];
        foreach (var b in rules.Path)
        {
            all.Encapsulate(b);
        }

        return all.Center;
    }

    /// <summary>One world copy of each shared material a world recolours, so the templates keep their own.</summary>
    private sealed class TintedMaterials
    {
        private readonly Dictionary<(Material, int), Material> _copies = [];

        public Material Of(Material source, int world, Color tint)
        {
            if (!_copies.TryGetValue((source, world), out var copy))
            {
                copy = new Material(source) { Color = tint, Name = source.Name };
                _copies[(source, world)] = copy;
            }

            return copy;
        }
    }
}
