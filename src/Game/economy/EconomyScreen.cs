using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game;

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

    /// <summary>Turn the showcase camera to the character in use when the screen opens.</summary>
    public bool ShowsCharacterInUse;

    public void Open() => SceneObject.SetActive(true);

    public void Close() => SceneObject.SetActive(false);

    protected override void OnEnable()
    {
        Cover(true);
        if (ShowsCharacterInUse && Showcase is not null)
        {
            var inUse = new ShopList(SavedKeys.InUse, SavedKeys.FiveItemDefault, nameof(EconomyScreen)).Read(TheWorld, Characters.Count);
            var k = Array.IndexOf(inUse, true);
            Showcase.SetId(Math.Clamp(k, 0, Characters.Count - 1) + 1);
        }
    }

    protected override void OnDisable()
    {
        Cover(false);
        Showcase?.SetId(0);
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
