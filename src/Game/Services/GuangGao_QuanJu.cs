using System.Collections;
using QiaoKuai.Engine;

namespace QiaoKuai.Game.Services;

/// 广告全局 — the advert policy holder: keeps the host's policy number and turns screen showings into host adverts.
// Lives on the scene object tagged "QuanJu" (not "QuangJu", the play state's tag). Every advert here is the
// host's plain advert ("JiHuoGuangGao" with false, 0); policies outside 1 to 4 show none.
public sealed class GuangGao_QuanJu : Behaviour
{
    public const string HolderTag = "QuanJu";
    public const float BalloonHiddenSeconds = 120f;
    public const float PeriodicSeconds = 60f;
    public const float DelayedAdvertSeconds = 1f;

    public int GgType;

    public int ZhuJieMian;
    public int GuanKa;
    public int ShangDian;
    public int ZangTing;
    public int JieShu;

    /// <summary>The balloon button may be shown.</summary>
    public bool QiQiu = true;

    /// <summary>A periodic advert is due.</summary>
    public bool GuangGao;

    // Balloons that hid themselves stop getting frames, so the holder brings them back.
    private readonly List<AnJianGuangGao> _hiddenBalloons = [];

    private bool Advertises => GgType is >= 1 and <= 4;

    /// <summary>The holder of the current scene, found by its tag; null when the scene has none.</summary>
    public static GuangGao_QuanJu? Find(World? world) =>
        (world ?? World.CurrentOrNull)?.FindWithTag(HolderTag)?.GetComponent<GuangGao_QuanJu>();

    protected override void Awake()
    {
        GgType = new GuangGaoTool().GetGgType();
        Log.Debug((GgType + 11111221).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Runs placement i (0 to 9); other numbers do nothing.</summary>
    public void GuangGaoCheLue(int i)
    {
        switch (i)
        {
            case 0:
                ZhuJieMianGG();
                break;
            case 1:
                GuanKaGG();
                break;
            case 2:
                ShangDianGG();
                break;
            case 3:
                ZangTingGG();
                break;
            case 4:
                JieShuGG();
                break;
            case 5:
                ShengSiZhanGG();
                break;
            case 6:
                BangZhuGG();
                break;
            case 7:
                FeiWu();
                break;
            case 8:
                PiangDiang();
                break;
            case 9:
                ChouJiang1();
                break;
            default:
                break;
        }
    }

    public void ZhuJieMianGG()
    {
        if (GgType is 1 or 2)
        {
            ZhuJieMian++;
            if (ZhuJieMian >= 2)
            {
                ZhuJieMian = 0;
                ShowAdvert();
                Log.Debug("23123123");
                Log.Debug(ZhuJieMian.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Log.Debug("任务");
            }
        }
        else if (GgType is 3 or 4)
        {
            ShowAdvert();
        }
    }

    public void GuanKaGG() => EverySecondUnderPolicyOne(ref GuanKa);

    public void ShangDianGG() => EverySecondUnderPolicyOne(ref ShangDian);

    public void ZangTingGG() => EverySecondUnderPolicyOne(ref ZangTing);

    public void JieShuGG() => EverySecondUnderPolicyOne(ref JieShu);

    public void ShengSiZhanGG()
    {
        if (Advertises)
        {
            ShowAdvert();
        }
    }

    public void BangZhuGG()
    {
        if (GgType == 4)
        {
            ShowAdvert();
        }
    }

    /// <summary>An advert one second from now, under policies 2 to 4.</summary>
    public void PiangDiang()
    {
        if (GgType is 2 or 3 or 4)
        {
            StartTask(AdvertAfter(DelayedAdvertSeconds));
        }
    }

    public void ChouJiang1()
    {
        if (GgType == 4)
        {
            ShowAdvert();
        }
    }

    /// <summary>The balloon may not show under a policy that shows no adverts.</summary>
    public void GetQiQiu()
    {
        if (!Advertises)
        {
            QiQiu = false;
        }
    }

    /// <summary>The balloon's own advert.</summary>
    public void TangGuangGao()
    {
        if (Advertises)
        {
            ShowAdvert();
        }
    }

    /// <summary>Hides the balloon for 120 seconds; each call waits on its own.</summary>
    public void FeiWu()
    {
        QiQiu = false;
        StartTask(BalloonBack());
    }

    /// <summary>Starts the periodic advert's 60-second wait.</summary>
    public void FeiWu1()
    {
        GuangGao = false;
        StartTask(nameof(GongCheng1));
    }

    /// <summary>Ends the periodic adverts.</summary>
    public void FeiWu1OV()
    {
        GuangGao = false;
        StopTask(nameof(GongCheng1));
    }

    /// <summary>True when the reward buttons may show (policies 2 to 4).</summary>
    public bool AnJianGuangGao() => GgType is 2 or 3 or 4;

    public IEnumerator GongCheng1()
    {
        yield return new WaitForSeconds(PeriodicSeconds);
        GuangGao = true;
    }

    internal void BalloonHidden(AnJianGuangGao balloon)
    {
        if (!_hiddenBalloons.Contains(balloon))
        {
            _hiddenBalloons.Add(balloon);
        }
    }

    protected override void Update()
    {
        if (GuangGao)
        {
            ShowAdvert();
            FeiWu1();
        }

        if (QiQiu && _hiddenBalloons.Count > 0)
        {
            foreach (var balloon in _hiddenBalloons.ToArray())
            {
                if (!balloon.IsDestroyed)
                {
                    balloon.SceneObject.SetActive(true);
                }
            }

            _hiddenBalloons.Clear();
        }
    }

    private void EverySecondUnderPolicyOne(ref int counter)
    {
        // The counter moves under every policy, but only policy 1 reads and clears it.
        counter++;
        if (GgType == 1)
        {
            if (counter >= 2)
            {
                counter = 0;
                ShowAdvert();
            }
        }
        else if (GgType is 2 or 3 or 4)
        {
            ShowAdvert();
        }
    }

    private IEnumerator AdvertAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        ShowAdvert();
    }

    private IEnumerator BalloonBack()
    {
        yield return new WaitForSeconds(BalloonHiddenSeconds);

        // Under a policy without adverts the balloon stays hidden, however it was hidden.
        QiQiu = Advertises;
    }

    private static void ShowAdvert() => new GuangGaoTool().JiHuoGuangGao(false, 0);
}
