using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Look;

namespace QiaoKuai.Game.Screens;

/// 世界页 — the level select's pages are the worlds: each page in its world's look, its card and title band tinted, the title naming the world, and a world not yet open saying which level opens it.
// The list pages eight icons at a time, a world's eight levels; the page shown tells this which world it is.
public class WorldPages : Behaviour
{
    public const string TitlePrefix = "选择关卡 · ";

    public Image? Card;

    public Image? Band;

    public Text? Title;

    /// <summary>Under the title while the world is closed: "通过第 8 关后开启".</summary>
    public Text? Note;

    /// <summary>The world shown, from 0.</summary>
    public int Shown { get; private set; } = -1;

    /// <summary>Dresses the card for the world of page p (bound to the list's page changes).</summary>
    public void Show(int page)
    {
        var world = Worlds.All[Math.Clamp(page, 0, Worlds.All.Count - 1)];
        Shown = world.Index;
        if (Card is not null)
        {
            Card.Color = world.PageTint;
        }

        if (Band is not null)
        {
            Band.Color = world.TitleTint;
        }

        if (Title is not null)
        {
            Title.Value = TitlePrefix + world.Name;
        }

        if (Note is not null)
        {
            var open = GameSettings.Of(TheWorld).UnlockAllLevels || Worlds.IsOpen(world.Index, LevelProgress.Highest(TheWorld.Prefs));
            Note.Value = open ? "" : string.Create(CultureInfo.InvariantCulture, $"通过第 {Worlds.LastLevel(world.Index - 1)} 关后开启");
            Note.SceneObject.SetActive(!open);
        }
    }
}
