using QiaoKuai.Engine;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Mechanics;

/// 开关事件 — a switch that flips the controlled objects on its channel.
public class KaiGuanShiJian : Behaviour, ISerialisableBehaviour
{
    public const string HandleName = "KaiGuan_Bing";

    /// <summary>The controlled objects of its channel; found at the first operation that finds any, then kept.</summary>
    public List<SceneObject> WuTi = [];

    public int kaiGuanID;

    /// <summary>Whether the handle is in place when the switch starts; without it the player must bring one.</summary>
    public bool KaiGuan_Bing_Active = true;

    private bool _started;

    protected override void Start()
    {
        _started = true;
        Transform.Find(HandleName)?.SceneObject.SetActive(KaiGuan_Bing_Active);
    }

    /// <summary>Operates the switch.</summary>
    public void JiHuo()
    {
        if (WuTi.Count == 0)
        {
            foreach (var o in RequireWorld().FindAllWithTag(KaiGuanKongZhiID.Tag_KaiGuanKongZhi))
            {
                Log.Debug(o.Name);
                if (o.GetComponent<KaiGuanKongZhiID>() is { } controlled && controlled.kaiGuanID == kaiGuanID)
                {
                    WuTi.Add(o);
                }
            }
        }

        Log.Debug("JiHuo()");
        foreach (var o in WuTi)
        {
            o.GetComponent<KaiGuanKongZhiID>()?.ShiJian_class();
        }
    }

    public string[]? GetZhi() => [StateText.Int(Class_Piass.KaiGuanShiJian), StateText.Int(kaiGuanID), StateText.Bool(KaiGuan_Bing_Active)];

    public void SetZhi(string[] values)
    {
        StateText.RequireCount(values, 3, nameof(KaiGuanShiJian));
        kaiGuanID = StateText.ParseInt(values[1]);
        KaiGuan_Bing_Active = StateText.ParseBool(values[2]);

        // A switch that is a root of its group gets its state after it started: the handle must still follow it,
        // or a switch saved without its handle would show one. Before the start, the start does it.
        if (_started)
        {
            Transform.Find(HandleName)?.SceneObject.SetActive(KaiGuan_Bing_Active);
        }
    }

    private World RequireWorld() => World ?? throw new InvalidOperationException($"{this} is not in a world.");
}
