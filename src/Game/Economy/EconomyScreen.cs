using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Figures;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.Game.Economy;

/// <summary>
/// A menu screen of the economy opened from the title page. While it shows, the title page is hidden and takes
/// no pointer, keys or pad (it stays active, so closing the screen gives the focus back to the entry that opened
/// it), and the showcase camera can show the character in use; when it closes the camera goes home.
/// </summary>
public class EconomyScreen : Behaviour
{
    /// <summary>The title page this screen covers.</summary>
    public SceneObject? TitlePage;

    public CameraRenWuXuaZhe? Showcase;

    /// <summary>Turn the showcase camera to the character in use when the screen opens, with only that one on the stage.</summary>
    public bool ShowsCharacterInUse;

    /// <summary>The stage's figures, in the character shop's order; the ones not in use step off while this screen shows.</summary>
    public SceneObject?[] Figures = [];

    public void Open() => SceneObject.SetActive(true);

    public void Close() => SceneObject.SetActive(false);

    protected override void OnEnable()
    {
        Cover(true);
        if (ShowsCharacterInUse && Showcase is not null)
        {
            var k = new ShopList(SavedKeys.InUse, SavedKeys.FiveItemDefault, nameof(EconomyScreen)).InUse(TheWorld, Characters.Count);
            Showcase.SetId(k + 1);
            for (var f = 0; f < Figures.Length; f++)
            {
                Figures[f]?.SetActive(f == k);
            }
        }
    }

    protected override void OnDisable()
    {
        Cover(false);
        Showcase?.SetId(0);
        foreach (var figure in Figures)
        {
            figure?.SetActive(true);
        }
    }

    private void Cover(bool covered)
    {
        if (TitlePage is null)
        {
            return;
        }

        var group = TitlePage.GetComponent<CanvasGroup>() ?? TitlePage.AddComponent<CanvasGroup>();
        group.Alpha = covered ? 0f : 1f;
        group.Interactable = !covered;
        group.BlocksRaycasts = !covered;
    }
}
