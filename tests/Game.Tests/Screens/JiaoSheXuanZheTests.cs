/*
 * Checks how the stored shop lists choose what the player looks like: JiaoSheXuanZhe shows one
 * body from the list under SavedKeys.InUse, and GenHuan puts one material on a renderer from the
 * list under SavedKeys.SkinInUse. Both lists are comma-separated true and false entries whose
 * position is the item's index. The first true entry wins, and a list without a usable one falls
 * back to index 0. Tests seed the preferences before the world starts, then call the component or
 * tick once and compare.
 */
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Tests.Screens;

public class JiaoSheXuanZheTests
{
    /// <summary>
    /// Gives one digit for each body in order, 1 for active, so "00100" means that only body 2 is
    /// shown.
    /// </summary>
    private static string Shown(SceneObject?[] bodies) => string.Concat(bodies.Select(b => b!.ActiveSelf ? "1" : "0"));

    /// <summary>
    /// Letter case and spaces around an entry make no difference, and a list shorter than the five
    /// bodies is read as far as it goes.
    /// </summary>
    [Theory]
    [InlineData(null, "10000")]
    [InlineData("false,false,true,false,false", "00100")]
    [InlineData("false,true,false,true", "01000")] // one character is in use: the first true entry, as the shop reads it
    [InlineData("TRUE,false,false,false,false", "10000")]
    [InlineData(" false , true ,false,false,false", "01000")]
    [InlineData("false,false,true,false,false,false,false,false", "00100")] // the vehicle shop's eight entries: extras ignored
    [InlineData("false,false,false,false,false,false,true,false", "10000")] // nothing in use among the bodies: body 0, never none
    [InlineData("yes,no", "10000")] // damaged: as if nothing were stored
    [InlineData("false,false,garbage,true,false", "00010")] // a damaged entry costs only itself, as on the character screen
    public void RenWuChuShi_ShowsTheBodiesInUse(string? stored, string expected)
    {
        using var fx = new PlayStateWorld(seed: prefs =>
        {
            // With null the key is never written, which is the state of a first run and not the
            // same as storing an empty text.
            if (stored is not null)
            {
                prefs.SetString(SavedKeys.InUse, stored);
            }
        });
        var player = fx.World.CreateObject("Player");
        var picker = player.AddComponent<JiaoSheXuanZhe>();
        picker.JiaoSheTi = [.. Enumerable.Range(0, 5).Select(k => fx.World.CreateObject("Body" + k, player.Transform))];

        picker.RenWuChuShi();

        Assert.Equal(expected, Shown(picker.JiaoSheTi));
    }

    [Fact]
    public void PlayTemplate_GivesThePickerFiveBodiesUnderThePlayer_WithOnlyTheFirstShown()
    {
        using var fx = new PlayStateWorld();
        PlayTemplate.Register(fx.World);
        var copy = fx.World.Instantiate(fx.World.Templates.Load(PlayTemplate.Name)!);
        // Stops the copy's running tasks so that they cannot change it while the test looks at it.
        copy.GetComponentInChildren<FanBianLi>()!.StopAllTasks();

        var picker = copy.GetComponentInChildren<JiaoSheXuanZhe>()!;

        Assert.Equal(5, picker.JiaoSheTi.Length);
        Assert.All(picker.JiaoSheTi, b => Assert.True(b!.Transform.Parent!.SceneObject.CompareTag("Player")));
        Assert.Equal("10000", Shown(picker.JiaoSheTi));
        Assert.Same(picker, copy.GetComponentInChildren<FanBianLi>()!.jiaoSheXuanZhe);
    }

    [Fact]
    public void RenWuChuShi_OnThePlayer_PointsTheMotorAtTheShownBodysAnimator()
    {
        using var fx = new PlayStateWorld(seed: prefs => prefs.SetString(SavedKeys.InUse, "false,false,false,true,false"));
        PlayTemplate.Register(fx.World);
        var copy = fx.World.Instantiate(fx.World.Templates.Load(PlayTemplate.Name)!);
        copy.GetComponentInChildren<FanBianLi>()!.StopAllTasks();
        var picker = copy.GetComponentInChildren<JiaoSheXuanZhe>()!;

        picker.RenWuChuShi();

        var motor = picker.GetComponent<Engine.Physics.CharacterMotor>()!;
        // Entry 3 is the true one, so body 3 is shown. The motor must hold that body's animator,
        // or it would animate a hidden one.
        Assert.Same(picker.JiaoSheTi[3]!.GetComponent<Engine.Animation.Animator>(), motor.Animator);
    }

    /// <summary>
    /// Builds a renderer with a skin changer on it. The object stays inactive until CaiZi is set,
    /// so the component does not start without its materials. Three blank materials are put on
    /// first, so a test can tell replacing the whole set from replacing one slot. The materials
    /// argument is the number of skins on offer.
    /// </summary>
    private static (GenHuan Skin, MeshRenderer Renderer, Material[] Materials) Dressed(PlayStateWorld fx, int materials = 8)
    {
        var o = fx.World.CreateObject("Car");
        o.SetActive(false);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Materials = [new Material(), new Material(), new Material()];
        var skin = o.AddComponent<GenHuan>();
        var set = Enumerable.Range(0, materials).Select(k => new Material { Name = "skin" + k }).ToArray();
        skin.CaiZi = set;
        o.SetActive(true);
        return (skin, renderer, set);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("false,false,true,false,false", 2)]
    [InlineData("false,true,false,true", 1)] // the first true entry, as the skin shop reads it
    [InlineData("false,false,false,false", 0)] // none true on the first run: material 0
    [InlineData("false,TRUE", 1)]
    public void Start_AppliesTheMaterialOfTheLastItemInUse_AsTheOnlyMaterial(string? stored, int expected)
    {
        using var fx = new PlayStateWorld(seed: prefs =>
        {
            if (stored is not null)
            {
                prefs.SetString(SavedKeys.SkinInUse, stored);
            }
        });
        var (_, renderer, materials) = Dressed(fx);

        // The first frame runs the component's start, which applies the skin without any call from
        // the test.
        fx.Tick();

        Assert.Same(materials[expected], Assert.Single(renderer.Materials));
    }

    [Fact]
    public void ShuaXiang_WithNoItemInUse_WearsTheFirstOutfit_AsTheShopShowsIt()
    {
        using var fx = new PlayStateWorld(seed: prefs => prefs.SetString(SavedKeys.SkinInUse, "false,false,true"));
        var (skin, renderer, materials) = Dressed(fx);
        // This tick puts on material 2, so finding material 0 at the end proves that an empty
        // choice resets the outfit and does not leave the last one on.
        fx.Tick();
        fx.Prefs.SetString(SavedKeys.SkinInUse, "false,false,false");

        skin.ShuaXiang();

        Assert.Same(materials[0], Assert.Single(renderer.Materials));
    }

    [Fact]
    public void TheSkinChanger_ReadsTheSkinShopsList_NotTheCharacterShops()
    {
        using var fx = new PlayStateWorld(seed: prefs =>
        {
            // The two lists point at different items, 3 and 5, so the material that ends up on the
            // renderer tells which list was read.
            prefs.SetString(SavedKeys.InUse, "false,false,false,true,false");
            prefs.SetString(SavedKeys.SkinInUse, "false,false,false,false,false,true,false,false");
        });
        var (_, renderer, materials) = Dressed(fx);

        fx.Tick();

        Assert.Same(materials[5], Assert.Single(renderer.Materials));
    }

    [Theory]
    [InlineData("maybe,true", 1)] // a damaged entry costs only itself, logged once however often it is read
    [InlineData("false,false,false,false,false,false,true,false", 0)] // item 6 but only five materials: the first outfit
    public void ShuaXiang_WithADamagedListOrAnItemPastTheMaterials_WearsWhatTheShopShows(string stored, int expected)
    {
        using var fx = new PlayStateWorld(seed: prefs => prefs.SetString(SavedKeys.SkinInUse, stored));
        // With only five materials the valid indexes are 0 to 4, so item 6 has nothing to wear and
        // falls back to 0.
        var (skin, renderer, materials) = Dressed(fx, materials: 5);

        fx.Tick();
        // Twenty more reads follow the one at start, so a warning logged on every read would show
        // up as a count well above one.
        for (var k = 0; k < 20; k++)
        {
            skin.ShuaXiang();
        }

        Assert.Same(materials[expected], Assert.Single(renderer.Materials));
        Assert.Empty(fx.World.Log.Errors);
        // Only warnings that quote the stored list are counted. At most one is allowed, so a case
        // that logs none passes too.
        Assert.True(fx.World.Log.Entries.Count(e => e.Level == Engine.Diagnostics.LogLevel.Warning && e.Message.Contains(stored, StringComparison.Ordinal)) <= 1);
    }
}
