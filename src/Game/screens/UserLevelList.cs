using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game;

/// <summary>
/// The level select's page of user levels (自制关卡): one icon per level file in the user's levels folder, listed
/// afresh each time the page shows, and a press plays that level as a numbered level's icon plays its own: the
/// loading overlay goes up and the play holder builds it. A level made in the editor shows here once saved.
/// </summary>
public class UserLevelList : Behaviour
{
    /// <summary>What the page says when the folder holds no level.</summary>
    public const string EmptyText = "还没有自制关卡：在标题页的“关卡编辑”里做一个并保存";

    public FenYeLieBiao? Pages;

    public ChangJingGuanLi? Geng;

    /// <summary>The line shown while there is no user level.</summary>
    public SceneObject? Empty;

    /// <summary>The way back, the panel's stand-in main action while there is no icon.</summary>
    public Button? Back;

    private IReadOnlyList<UserLevel> _levels = [];

    /// <summary>The user levels on the page, in its order.</summary>
    public IReadOnlyList<UserLevel> Levels => _levels;

    protected override void OnEnable() => ShuaXin();

    /// <summary>Lists the folder again and shows its levels.</summary>
    public void ShuaXin()
    {
        _levels = UserLevels.Of(TheWorld).List();
        Pages?.Show([.. _levels.Select((l, k) => new LevelIconEntry((k + 1).ToString(CultureInfo.InvariantCulture), l.Title, Open: true, Completed: false, Stars: 0, ShowsStars: false))]);
        Empty?.SetActive(_levels.Count == 0);
        if (GetComponentInParent<UiPanel>() is { } panel && Pages is not null)
        {
            Pages.ShowPage(0);
            panel.Main = [_levels.Count > 0 ? Pages.Items[0]?.GetComponent<Button>() : null, Back];
        }
    }

    /// <summary>Plays the user level of icon <paramref name="index"/>.</summary>
    public void Play(int index)
    {
        if (index < 0 || index >= _levels.Count)
        {
            return;
        }

        var state = TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();
        if (state is null || Geng is null)
        {
            Log.Error($"{nameof(UserLevelList)}: no play state or screen switcher; {_levels[index].Title} is not started.");
            return;
        }

        state.GivenLevel = UserLevels.Of(TheWorld).Ref(_levels[index], Log);
        state.GuanShu = 0;
        if (state.GuoDu is { ActiveSelf: false })
        {
            state.JiaZaiJieMian();
        }

        Geng.GuanQia(2);
    }
}
