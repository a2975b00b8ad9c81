using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Runs;

namespace QiaoKuai.Game.Mechanics;

/// 宝石 — a gem off the main path: touched, it is taken for this run; one found in an earlier run shows as a ghost of itself.
// A gem never blocks: its volume is a trigger. It counts once the run reaches the goal (the finish saves it), so a
// gem snatched over a gap and followed by a fall is not kept: the level's gems are a way of finishing it. Which
// gem is which comes from its number (state), and among gems of one number from the order the level builds them,
// so a level whose author left every gem at 1 still tells its gems apart.
public class BaoShi : Behaviour, ISerialisableBehaviour
{
    /// <summary>The spinning stone under the root; hidden once taken.</summary>
    public const string StoneName = "Shi";

    /// <summary>Gems a level may tell apart (bits of the saved value).</summary>
    public const int MaxNumber = 30;

    /// <summary>Alpha of a gem found in an earlier run.</summary>
    public const float GhostAlpha = 0.3f;

    public static readonly Color Colour = new(1f, 0.22f, 0.62f);

    /// <summary>Its number in its level, from 1.</summary>
    public int bianHao = 1;

    private float _phase;

    private List<(Material Material, float Alpha)>? _whole;

    /// <summary>Taken in this run.</summary>
    public bool NaDao { get; private set; }

    /// <summary>Found in an earlier run: drawn as a ghost of itself.</summary>
    public bool YouLing { get; private set; }

    public string[]? GetZhi() => [StateText.Int(Class_Piass.BaoShi), StateText.Int(bianHao)];

    /// <exception cref="FormatException">Fewer than two strings, or a number outside 1 … <see cref="MaxNumber"/>.</exception>
    public void SetZhi(string[] values)
    {
        StateText.RequireCount(values, 2, nameof(BaoShi));
        var number = StateText.ParseInt(values[1]);
        bianHao = number is >= 1 and <= MaxNumber ? number : throw new FormatException($"a gem's number is 1 to {MaxNumber}; '{values[1]}' is not.");
    }

    /// <summary>The level's gems in the order their saved bits go: by number, then as built (hidden ones too).</summary>
    public static IReadOnlyList<BaoShi> InLevel(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return [.. world.FindObjectsOfType<BaoShi>(includeInactive: true).Where(g => !g.IsDestroyed).OrderBy(g => g.bianHao).Take(MaxNumber)];
    }

    /// <summary>The bits of the gems taken in this run.</summary>
    public static int TakenMask(World world)
    {
        var gems = InLevel(world);
        var mask = 0;
        for (var k = 0; k < gems.Count; k++)
        {
            mask |= gems[k].NaDao ? 1 << k : 0;
        }

        return mask;
    }

    /// <summary>Draws the gems whose bits are set as ghosts of themselves (found in an earlier run), the others whole.</summary>
    public static void ShowFound(World world, int foundMask)
    {
        var gems = InLevel(world);
        for (var k = 0; k < gems.Count; k++)
        {
            gems[k].SetGhost((foundMask & (1 << k)) != 0);
        }
    }

    public void SetGhost(bool ghost)
    {
        YouLing = ghost;
        if (_whole is null)
        {
            // The template's materials are shared by every copy: this gem takes its own before it fades, so one
            // ghost leaves the others whole.
            _whole = [];
            foreach (var renderer in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                // Only its own pieces: a gem may carry others (or a tile) below it.
                if (renderer.GetComponentInParent<BaoShi>() == this && renderer.SharedMaterial is { } material)
                {
                    var own = new Material(material);
                    renderer.SharedMaterial = own;
                    _whole.Add((own, material.Color.A));
                }
            }
        }

        foreach (var (material, alpha) in _whole)
        {
            material.Color = material.Color.WithAlpha(ghost ? alpha * GhostAlpha : alpha);
        }
    }

    protected override void Start() => _phase = (Transform.Position.X * 0.7f) + (Transform.Position.Z * 0.3f);

    protected override void Update()
    {
        if (Transform.Find(StoneName) is not { } stone)
        {
            return;
        }

        // It turns and bobs a little, so it reads as something to take rather than a piece of the level.
        _phase += Time.DeltaTime;
        stone.LocalPosition = new Vector3(0f, 0.75f + (0.12f * MathF.Sin(_phase * 2.2f)), 0f);
        stone.Rotate(new Vector3(0f, 90f * Time.DeltaTime, 0f));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (NaDao || !other.SceneObject.CompareTag("Player") || RunReplay.Of(TheWorld) is { Active: true })
        {
            return;
        }

        NaDao = true;
        var at = Transform.Find(StoneName)?.Position ?? Transform.Position;
        Transform.Find(StoneName)?.SceneObject.SetActive(false);
        Juice.GemTaken(TheWorld, at, again: YouLing);
    }
}
