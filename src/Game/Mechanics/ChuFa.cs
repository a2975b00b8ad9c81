using System.Collections;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Mechanics;

/// 触发 — a trigger volume that sets off its sibling moving blocks one after another, two seconds apart.
// Its settings live in the template: level files carry no state for it.
public class ChuFa : Behaviour, ISerialisableBehaviour
{
    public const string TagYiDongKuai = "YiDongKuai";
    public const string TagPatternYiDongMoKuai = "YiDongMoKuai";
    public const float JianGe = 2f;

    /// <summary>Name patterns: a sibling whose name contains one of these objects' names is linked.</summary>
    public SceneObject[] KongZhiWuTi = [];

    /// <summary>Mode passed to each block: 0 starts it (the volume works once), 1 toggles its pause.</summary>
    public int KongZhiWuTi_int;

    /// <summary>The linked blocks, in link order.</summary>
    public List<SceneObject> WuTi = [];

    /// <summary>Ready: a new sequence may start.</summary>
    public bool JiShi_bool = true;

    public Animator? animator;

    protected override void Awake()
    {
        WuTi.Reverse();
        JiShi_bool = true;
        animator = GetComponent<Animator>();
    }

    protected override void OnTriggerEnter(Collider other) => ChuFaLe(other);

    protected override void OnTriggerExit(Collider other) => ChuFaLe(other);

    private void ChuFaLe(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") && !other.SceneObject.CompareTag(TagYiDongKuai))
        {
            return;
        }

        if (animator is not null)
        {
            animator.Speed = 1f;
        }

        if (WuTi.Count == 0)
        {
            LianJie();
        }

        if (JiShi_bool || KongZhiWuTi_int == 1)
        {
            Juice.PlatePressed(TheWorld, Transform.Position);
            StartTask(XuLie(), nameof(XuLie));
            JiShi_bool = false;
        }
    }

    /// <summary>Links the siblings that match a pattern (the tag test counts only while there are patterns).</summary>
    private void LianJie()
    {
        if (Transform.Parent is not { } parent)
        {
            return;
        }

        foreach (var child in parent.Children)
        {
            var o = child.SceneObject;
            foreach (var pattern in KongZhiWuTi)
            {
                if ((pattern is not null && o.Name.Contains(pattern.Name, StringComparison.Ordinal))
                    || o.Tag.Contains(TagPatternYiDongMoKuai, StringComparison.Ordinal))
                {
                    WuTi.Add(o);
                    break;
                }
            }
        }
    }

    private IEnumerator XuLie()
    {
        for (var i = 0; i < WuTi.Count; i++)
        {
            WuTi[i].GetComponent<WuTiYIDongXiaoGuo>()?.YiDongShiJian(KongZhiWuTi_int);
            yield return new WaitForSeconds(JianGe);
        }

        if (KongZhiWuTi_int == 0)
        {
            SceneObject.SetActive(false);
        }

        JiShi_bool = true;
    }

    /// <summary>Freezes the volume's own animation; for an animation event or a scene binding.</summary>
    public void ZhanTing()
    {
        if (animator is not null)
        {
            animator.Speed = 0f;
        }
    }

    public string[]? GetZhi() => null;

    public void SetZhi(string[] values)
    {
    }
}
