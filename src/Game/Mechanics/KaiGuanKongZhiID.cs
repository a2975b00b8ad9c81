using System.Collections;
using QiaoKuai.Engine;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Mechanics;

/// 开关控制 — an object whose children a switch on its channel shows and hides.
// The children it controls are the ones showing when the level is built; they are taken one frame after
// the build is announced, so that every group and its restored state are in place first.
public class KaiGuanKongZhiID : Behaviour, ISerialisableBehaviour
{
    public const string Tag_KaiGuanKongZhi = "KaiGuanKongZhi";

    /// <summary>Mode: 0 hides the showing children at build and flips them at every operation; any other value does nothing.</summary>
    public int shiJian;

    /// <summary>Channel number shared with the switches that operate it.</summary>
    public int kaiGuanID;

    /// <summary>The controlled children, collected once the level is built.</summary>
    public List<SceneObject> WuTi = [];

    private ReceiptInfo? m_ReceiptInfo;

    protected override void Awake()
    {
        m_ReceiptInfo = PublishSubscribeSystem.Instance.Subscribe(XiaoXi.WangCheng_ChangJing, TianJiaWeiTuo) as ReceiptInfo;
    }

    protected override void OnDestroy()
    {
        // Looked up without creating: a bus already gone with the world has nothing left to remove.
        if (m_ReceiptInfo is not null && World is { } world
            && world.Services.TryGet<PublishSubscribeSystem>(out var bus) && !bus.IsDestroyed)
        {
            bus.RemoveLitener(m_ReceiptInfo);
        }

        m_ReceiptInfo = null;
    }

    /// <summary>Handler of the level-built event: the start waits for the main-thread queue's next drain.</summary>
    public void TianJiaWeiTuo() => QieHuanXianCheng.Instance.Add(QiDong);

    public void QiDong() => StartTask(Countdown(), nameof(Countdown));

    private IEnumerator Countdown()
    {
        yield return null;
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.ActiveSelf)
            {
                WuTi.Add(child.SceneObject);
            }
        }

        if (shiJian != 0)
        {
            yield break;
        }

        foreach (var o in WuTi)
        {
            o.SetActive(false);
        }
    }

    /// <summary>The reaction to one operation of a switch on this channel.</summary>
    public void ShiJian_class()
    {
        Log.Debug("11111111");
        if (shiJian != 0)
        {
            return;
        }

        var shown = false;
        var flipped = false;
        foreach (var o in WuTi)
        {
            if (!o.IsDestroyed)
            {
                o.SetActive(!o.ActiveSelf);
                shown |= o.ActiveSelf;
                flipped = true;
            }
        }

        if (flipped)
        {
            Juice.BridgeFlipped(TheWorld, Transform.Position, shown);
        }
    }

    public string[]? GetZhi() => [StateText.Int(Class_Piass.KaiGuanKongZhiID), StateText.Int(shiJian), StateText.Int(kaiGuanID)];

    public void SetZhi(string[] values)
    {
        StateText.RequireCount(values, 3, nameof(KaiGuanKongZhiID));
        shiJian = StateText.ParseInt(values[1]);
        kaiGuanID = StateText.ParseInt(values[2]);
    }
}
