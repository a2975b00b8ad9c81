using QiaoKuai.Engine;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Screens;

/// 场景管理 — the screen switcher: shows the menu on one of its two pages, or the play holder.
// games: 0 menu root, 1 play holder (a direct child of this object), 2 and 3 the two menu pages.
public class ChangJingGuanLi : Behaviour
{
    public const int MenuRoot = 0;
    public const int PlayHolder = 1;
    public const int FirstPage = 2;
    public const int SecondPage = 3;

    public SceneObject?[] games = new SceneObject?[4];

    protected override void Awake()
    {
        ChangJingQieHuan(true);
        TuoZhan.Instance.ChuShi();
        Tongji.Instance.Initialization(Tongji.taptap);
    }

    /// <summary>0 and 1: the menu on its first or second page; 2: play. Any other number changes nothing.</summary>
    public void GuanQia(int i)
    {
        switch (i)
        {
            case 0:
                ChangJingQieHuan(true);
                Entry(SecondPage)?.SetActive(false);
                Entry(FirstPage)?.SetActive(true);
                break;
            case 1:
                ChangJingQieHuan(true);
                Entry(FirstPage)?.SetActive(false);
                Entry(SecondPage)?.SetActive(true);
                break;
            case 2:
                ChangJingQieHuan(false);
                break;
            default:
                break;
        }
    }

    /// <summary>True shows the menu root, false the play holder; the one shown goes on before the other goes off.</summary>
    internal void ChangJingQieHuan(bool b)
    {
        var shown = Entry(b ? MenuRoot : PlayHolder);
        var hidden = Entry(b ? PlayHolder : MenuRoot);
        shown?.SetActive(true);
        hidden?.SetActive(false);
    }

    private SceneObject? Entry(int index) => index < games.Length ? games[index] : null;
}
