using QiaoKuai.Engine;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Economy;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Platform;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Economy;

/// <summary>
/// The main scene with the character and skin screens, the host answering with a chosen advert policy, and
/// helpers that open the screens from the title page's entries and read the shops' saved lists.
/// </summary>
internal sealed class ShopWorld : IDisposable
{
    public ShopWorld(Action<IPreferenceStore>? seed = null, int policy = 2, int levels = 3)
    {
        Fx = new ScreensWorld(levels: levels, seed: seed, load: false);
        Host = new DesktopHostActivity(Fx.World, policy);
        PlatformServices.Use<IHostActivity>(Fx.World, Host);
        Fx.World.Scenes.LoadNow(MainScene.BuildIndex);
        Fx.Tick(1);
    }

    public ScreensWorld Fx { get; }

    public World World => Fx.World;

    public DesktopHostActivity Host { get; }

    public IPreferenceStore Prefs => World.Prefs;

    public SceneObject CharacterScreen => Find(Game.Screens.CharacterScreen.Name);

    public SceneObject SkinScreen => Find(SkinShopScreen.Name);

    public ShangCheng CharacterShop => CharacterScreen.GetComponent<ShangCheng>()!;

    public GouMai SkinShop => SkinScreen.GetComponent<GouMai>()!;

    public FScrollPage Page => CharacterScreen.GetComponentInChildren<FScrollPage>(includeInactive: true)!;

    public CameraRenWuXuaZhe Showcase => World.FindObjectOfType<CameraRenWuXuaZhe>(includeInactive: true)!;

    public Button Action => ScreensWorld.Find(CharacterScreen, Game.Screens.CharacterScreen.ActionName).GetComponent<Button>()!;

    public SceneObject Window => SkinShop.TanChang!;

    public string Owned => Prefs.GetString(SavedKeys.Owned, "(none)");

    public string InUse => Prefs.GetString(SavedKeys.InUse, "(none)");

    public string SkinOwned => Prefs.GetString(SavedKeys.SkinOwned, "(none)");

    public string SkinInUse => Prefs.GetString(SavedKeys.SkinInUse, "(none)");

    public int Money => Prefs.GetInt(SavedKeys.Money, 0);

    /// <summary>Every toast shown so far, oldest first.</summary>
    public IReadOnlyList<string> Toasts => [.. World.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("toast (", StringComparison.Ordinal)).Select(m => m[(m.IndexOf(": ", StringComparison.Ordinal) + 2)..])];

    /// <summary>Presses the title page's entry and closes the plain advert the shop's placement brings.</summary>
    public void Open(string entry)
    {
        ScreensWorld.Press(Fx.TitlePage, entry);
        Fx.Tick();
        Host.CloseAdvert();
        Fx.Tick(60);
    }

    /// <summary>Centres character k on the character screen and waits for the camera to turn there.</summary>
    public void Show(int k)
    {
        Page.MoveToItemID(k);
        Fx.Tick(40);
    }

    public void PressSkinCard(int k)
    {
        SkinShop.Che[k]!.GetComponent<Button>()!.Press();
        Fx.Tick();
    }

    public void PressInWindow(string name)
    {
        ScreensWorld.Find(Window, name).GetComponent<Button>()!.Press();
        Fx.Tick();
    }

    private SceneObject Find(string name) => Fx.Menu.SelfAndDescendants().First(o => o.Name == name);

    public void Dispose() => Fx.Dispose();
}
