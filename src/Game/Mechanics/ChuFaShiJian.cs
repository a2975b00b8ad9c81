using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Runs;

namespace QiaoKuai.Game.Mechanics;

/// 触发事件 — the player's interaction and backpack: picks up handles, fits them and operates switches.
public class ChuFaShiJian : Behaviour
{
    public const string QueShaoText = "好像缺少什么东西。";

    /// <summary>Index 0: the exclamation mark above the character.</summary>
    public SceneObject?[] WuTi = [];

    /// <summary>Index 0: the interaction button. Index 1: the dialogue panel (child "DuiHua" with child "Text").</summary>
    public SceneObject?[] WuTi_UI = [];

    /// <summary>The backpack, in pick-up order.</summary>
    public List<SceneObject> JianQuWuTi = [];

    /// <summary>0: the pick-up item's name; 1: the name of the switch handle that needs it.</summary>
    public readonly string[] ZhuJianMing = ["Bing", KaiGuanShiJian.HandleName];

    /// <summary>What the interaction button acts on; null when nothing is at hand.</summary>
    public SceneObject? ChuFaWuTi;

    /// <summary>Shows or hides the mark and the button, and remembers what is at hand.</summary>
    public void GangTanHaoXianShi(bool b, SceneObject? chuFaWuTi)
    {
        At(WuTi, 0)?.SetActive(b);
        At(WuTi_UI, 0)?.SetActive(b);
        ChuFaWuTi = chuFaWuTi;
    }

    /// <summary>Whether the exclamation mark is showing.</summary>
    public bool GanTanHaoZHuangTai() => At(WuTi, 0)?.ActiveSelf ?? false;

    /// <summary>The interaction button was pressed.</summary>
    public void DianJiShiJian()
    {
        // A run's recording keeps the press, so its replay presses at the same step.
        RunRecorder.Of(TheWorld)?.Used();
        Log.Debug(ChuFaWuTi?.Name ?? "");
        foreach (var item in JianQuWuTi)
        {
            Log.Debug(item.Name);
        }

        if (ChuFaWuTi is not { } atHand || atHand.IsDestroyed)
        {
            return;
        }

        if (Class_Piass.DuiBiString(atHand.Name, ZhuJianMing[1]))
        {
            if (atHand.ActiveSelf)
            {
                atHand.GetComponent<KaiGuan>()?.DongTai();
                return;
            }

            var item = JianQuWuTi.FindIndex(i => Class_Piass.DuiBiString(i.Name, ZhuJianMing[0]));
            if (item >= 0)
            {
                atHand.SetActive(true);
                JianQuWuTi.RemoveAt(item);
                Juice.FittedHandle(TheWorld, atHand.Transform.Position);
            }
            else
            {
                JieShuo(0);
            }
        }
        else if (Class_Piass.DuiBiString(atHand.Name, ZhuJianMing[0]))
        {
            JianQuWuTi.Add(atHand);
            Juice.PickedUp(TheWorld, atHand.Transform.Position);
            atHand.SetActive(false);
            GangTanHaoXianShi(false, null);
        }
    }

    /// <summary>Puts an item in the backpack.</summary>
    public void JianQuWuTi_Class(SceneObject G) => JianQuWuTi.Add(G);

    /// <summary>Shows a dialogue line; only line 0 exists.</summary>
    public void JieShuo(int i)
    {
        if (i != 0 || At(WuTi_UI, 1) is not { } panel)
        {
            return;
        }

        panel.SetActive(true);
        var text = panel.Transform.Find("DuiHua")?.Find("Text")?.SceneObject.GetComponent<Text>();
        if (text is not null)
        {
            text.Value = QueShaoText;
        }
    }

    // Riding: the character follows what carries the piece it touches.
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Transform.Parent is { } carrier)
        {
            Transform.SetParent(carrier);
        }
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (collision.Transform.Parent is { } carrier && Transform.Parent != carrier)
        {
            Transform.SetParent(carrier);
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (Transform.Parent is { } parent)
        {
            Transform.SetParent(parent.Parent);
        }
    }

    private static SceneObject? At(SceneObject?[] list, int index) =>
        index < list.Length && list[index] is { IsDestroyed: false } o ? o : null;
}
