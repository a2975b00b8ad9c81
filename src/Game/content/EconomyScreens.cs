using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using static QiaoKuai.Game.GameUi;

namespace QiaoKuai.Game;

/// <summary>
/// The character and skin screens of the menu with what they need: the showcase stage and camera, and their two
/// entries, 角色 and 皮肤, on the title page's row.
/// </summary>
public static class EconomyScreens
{
    public const string CharacterEntry = "JueSe";
    public const string SkinEntry = "PiFu";

    public static void AddTo(World world, SceneObject menu, SceneObject menuCanvas, SceneObject titlePage, SpriteLibrary sprites)
    {
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(menuCanvas);
        var camera = menu.Transform.Find(MainScene.MenuCameraName)?.SceneObject
            ?? throw new InvalidOperationException($"The menu has no camera \"{MainScene.MenuCameraName}\" to show the characters with.");
        var stage = Showcase.Build(menu, camera, world);
        var characters = CharacterScreen.Build(menuCanvas.Transform, sprites, stage, titlePage);
        var skins = SkinShopScreen.Build(menuCanvas.Transform, sprites, stage, titlePage, Outfits.For(world));
        TitleRow.Entry(titlePage, sprites, CharacterEntry, "角色", Purple).OnClick.AddListener(characters.GetComponent<EconomyScreen>()!, s => s.Open());
        TitleRow.Entry(titlePage, sprites, SkinEntry, "皮肤", Blue).OnClick.AddListener(skins.GetComponent<EconomyScreen>()!, s => s.Open());
    }
}
