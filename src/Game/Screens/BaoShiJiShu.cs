using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Screens;

/// 宝石计数 — the run's gems: the ones found before show as ghosts once the level is built, and the goal keeps the ones this run took.
// It sits on the play canvas beside the run's clock, so every copy of the play template counts its own run.
public class BaoShiJiShu : Behaviour
{
    private bool _shown;

    /// <summary>The gems this level holds (0 until it is built).</summary>
    public int InLevel { get; private set; }

    /// <summary>The bits of the gems found, this run's finish included once it has been kept.</summary>
    public int Found { get; private set; }

    /// <summary>The counter of the play screens in front (on "MainCanvas"), if there is one.</summary>
    public static BaoShiJiShu? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindWithTag(IPlayScreenPanels.MainCanvasTag)?.GetComponent<BaoShiJiShu>();
    }

    protected override void Update()
    {
        if (_shown || State() is not { ChushiHua_bool: true } state)
        {
            return;
        }

        // Every group and its state are in place once the build is done: the gems have their numbers.
        _shown = true;
        InLevel = BaoShi.InLevel(TheWorld).Count;
        Found = GemProgress.Found(TheWorld.Prefs, GemProgress.KeyOf(state));
        BaoShi.ShowFound(TheWorld, Found);
    }

    /// <summary>The goal: the gems this run took join those found before, and are saved. Returns how many are found now.</summary>
    public int WanCheng()
    {
        var gems = BaoShi.InLevel(TheWorld);
        InLevel = gems.Count;
        var taken = BaoShi.TakenMask(TheWorld);
        var key = GemProgress.KeyOf(State());
        // A play that keeps nothing still shows what it took.
        Found = key is null ? taken : GemProgress.Record(TheWorld.Prefs, key, taken);
        return BitOperations.PopCount((uint)Found);
    }

    private ShuJuCuLi? State() => TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();
}
