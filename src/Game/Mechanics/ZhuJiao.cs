using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Foundation;
using UI = QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Mechanics;

/// 主角 — the player's body: dies below the death height or on a hazard, rides what it stands on, clears the start pad.
public class ZhuJiao : Behaviour
{
    public const string Tag_ShangBan = "ShangBan";
    public const string Tag_QiDian = "QiDian";
    public const int SiWangSting = 100;
    public const int FengShuMax = 10;

    /// <summary>The death panel's line for a fall below the death height, and for a touched hazard.</summary>
    public const string FellText = "不小心掉下去了";
    public const string HazardText = "碰到了尖刺，再试一次吧";

    /// <summary>The death panel's child whose text says what happened.</summary>
    public const string CauseTextName = "WenZi";

    /// <summary>Death height: below it (strictly) the character dies.</summary>
    public float SiWangGao = DefaultSiWangGao;

    /// <summary>The death height the player starts with.</summary>
    public const float DefaultSiWangGao = -10f;

    /// <summary>The death panel; without one this behaviour never kills the character.</summary>
    public SceneObject? UIJieMian;

    /// <summary>The run's time in whole units, recorded in the score list on death.</summary>
    public int time;

    // The tree the character was made in (the copy of the play template). A contact that ends makes the
    // character a top-level object, so throwing that copy away on a retry would not take the character with it.
    private Transform? _home;

    protected override void Awake() => _home = Transform.Parent;

    /// <summary>Keeps the whole part of the run's time (towards zero).</summary>
    public void TimeSpend(float time) => this.time = (int)MathF.Truncate(time);

    protected override void LateUpdate()
    {
        if (_home is { } home && (home.SceneObject.IsDestroyed || home.SceneObject.IsDestroyPending) && !SceneObject.IsDestroyPending)
        {
            Destroy(SceneObject);
            return;
        }

        // Time scale 0 means a panel is already up (or paused): the fall kills once.
        if (Transform.Position.Y < SiWangGao && Time.TimeScale != 0f)
        {
            SiWan();
        }
    }

    /// <summary>The death panel names the cause; the last death before the panel shows decides.</summary>
    private void SayCause(bool hazard)
    {
        var line = UIJieMian?.SelfAndDescendants().FirstOrDefault(o => o.Name == CauseTextName)?.GetComponent<UI.Text>();
        if (line is not null)
        {
            line.Value = hazard ? HazardText : FellText;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.CompareTag(Tag_ShangBan))
        {
            Die(hazard: true);
        }

        if (collision.Transform.Parent is { } carrier)
        {
            Transform.SetParent(carrier);
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.SceneObject.CompareTag(Tag_QiDian))
        {
            collision.SceneObject.SetActive(false);
        }

        Transform.SetParent(null);
    }

    /// <summary>The death of the character by a fall.</summary>
    public void SiWan() => Die(hazard: false);

    private void Die(bool hazard)
    {
        if (UIJieMian is null || UIJieMian.IsDestroyed)
        {
            return;
        }

        SayCause(hazard);
        Juice.Died(TheWorld, Transform.Position, hazard ? Juice.Death.Spikes : Juice.Death.Fell);
        FengShuChuLi();
        Time.TimeScale = 0f;
        UIJieMian.SetActive(true);
        DeathMusic.Play(TheWorld, SiWangSting);
    }

    /// <summary>Records the time in the score list: no duplicates, largest first, at most 10.</summary>
    public void FengShuChuLi()
    {
        var prefs = TheWorld.Prefs;
        var stored = prefs.GetString(SavedKeys.Scores, "");
        var list = string.IsNullOrEmpty(stored) ? new List<string>() : [.. stored.Split(',')];
        var entry = time.ToString(CultureInfo.InvariantCulture);
        if (!list.Contains(entry))
        {
            list.Add(entry);
        }

        var comparer = new PaiXu();
        list.Sort(comparer.Compare);
        list.Reverse();
        if (list.Count > FengShuMax)
        {
            list.RemoveRange(FengShuMax, list.Count - FengShuMax);
        }

        prefs.SetString(SavedKeys.Scores, string.Join(",", list));
    }
}
