/*
 * Checks how level numbers map to the three worlds, how saved progress opens levels and pages, and
 * how a world's look and music come and go with a level. The menu cases run on ScreensWorld and
 * press through the title page to the level select; the look cases write a level file into a
 * LevelWorld, build it and read the render settings and the built objects. Expected values are
 * mostly taken from Worlds itself, so a change of palette needs no change here. The names, notes
 * and world boundaries are written out and must be kept in step with the game.
 */
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Level;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Look;

/// <summary>
/// The three worlds as the player meets them: which world a level is in, the worlds opening in order on the
/// level select's pages, and a level of each world played in that world's look.
/// </summary>
public class WorldsTests
{
    /// <summary>
    /// The rows fit (level - 1) / 8 held within 0 to 2: level 9 gives 1, level 31 gives 3 and is
    /// held at 2. Zero and negative numbers land in the first world.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(8, 0)]
    [InlineData(9, 1)]
    [InlineData(16, 1)]
    [InlineData(17, 2)]
    [InlineData(24, 2)]
    [InlineData(0, 0)] // the player's own levels
    [InlineData(-3, 0)]
    [InlineData(31, 2)] // past the last world: the last
    public void ALevel_IsInTheWorldOfItsNumber(int level, int world)
    {
        Assert.Equal(world, Worlds.IndexOf(level));
        Assert.Same(Worlds.All[world], Worlds.Of(level));
    }

    [Fact]
    public void TheWorlds_AreNamedApart_AndLookApart()
    {
        Assert.Equal(3, Worlds.All.Count);
        // Distinct over each property fails as soon as two worlds share a value, so a new world
        // needs its own name, sky, ground and music settings.
        Assert.Equal(3, Worlds.All.Select(w => w.Name).Distinct().Count());
        Assert.Equal(3, Worlds.All.Select(w => w.SkyTop).Distinct().Count());
        Assert.Equal(3, Worlds.All.Select(w => w.Ground).Distinct().Count());
        Assert.Equal(3, Worlds.All.Select(w => (w.Transpose, w.Tempo, w.LeadVoice)).Distinct().Count());
    }

    private static PagedLevelList Pages(ScreensWorld fx) => fx.LevelSelect.GetComponent<PagedLevelList>()!;

    private static WorldPages Look(ScreensWorld fx) => fx.LevelPage.GetComponent<WorldPages>()!;

    /// <summary>
    /// Items are indexed from zero and levels from one, hence k + 1. A level counts as open when
    /// its icon's button can be pressed, which is what the player meets.
    /// </summary>
    private static int[] OpenLevels(ScreensWorld fx) =>
        [.. Pages(fx).Items.Select((icon, k) => (icon, k)).Where(p => p.icon!.GetComponent<Button>()!.Interactable).Select(p => p.k + 1)];

    private static void ShowLevelSelect(ScreensWorld fx)
    {
        // Goes in by the title page's own button, then gives the screens a frame before the pages
        // are read.
        ScreensWorld.Press(fx.TitlePage, "KaiShi");
        fx.Tick();
    }

    [Fact]
    public void AFreshPreferenceFile_OpensLevelOneAlone_OnTheMeadowsPage_AndTheOtherWorldsSayWhatOpensThem()
    {
        using var fx = new ScreensWorld(levels: 24);
        ShowLevelSelect(fx);

        Assert.Equal([1], OpenLevels(fx));
        Assert.Equal(0, Pages(fx).Page);
        Assert.Equal(WorldPages.TitlePrefix + "青青草原", Look(fx).Title!.Value);
        // The first world is open from the start, so its page carries no note about what opens it.
        Assert.False(Look(fx).Note!.SceneObject.ActiveSelf);

        // The page's title, tint and note are read straight after the turn, with no tick between,
        // so they must change within NextPage.
        Pages(fx).NextPage();
        Assert.Equal(WorldPages.TitlePrefix + "落日沙丘", Look(fx).Title!.Value);
        Assert.Equal(Worlds.All[1].PageTint, Look(fx).Card!.Color);
        Assert.True(UiSight.IsSeen(Look(fx).Note), "the closed world's note is not seen");
        // The note names the last level of the world before: 8 for the second world, 16 for the
        // third.
        Assert.Equal("通过第 8 关后开启", Look(fx).Note!.Value);

        Pages(fx).NextPage();
        Assert.Equal(WorldPages.TitlePrefix + "星空雪原", Look(fx).Title!.Value);
        Assert.Equal("通过第 16 关后开启", Look(fx).Note!.Value);
    }

    /// <summary>
    /// The stored number is the highest level finished, not the highest open. With 8 stored, levels
    /// 1 to 9 are open and two worlds with them; with 7 stored, level 8 opens and the count stays
    /// at one.
    /// </summary>
    [Theory]
    [InlineData(7, 8, 1)] // finishing 7 opens 8, still on the meadow
    [InlineData(8, 9, 2)] // finishing the meadow's last opens the dunes' first
    [InlineData(11, 12, 2)] // an old save with level 12 open keeps it open
    [InlineData(16, 17, 3)]
    public void FinishingALevel_OpensTheNext_AndTheLastOfAWorld_OpensTheNextWorld(int finished, int highestOpen, int worldsOpen)
    {
        using var fx = new ScreensWorld(levels: 24, seed: p => p.SetInt(SavedKeys.HighestLevel, finished));
        ShowLevelSelect(fx);

        // Compares the whole run from 1, so a gap in the open levels fails as well as a wrong end.
        Assert.Equal(Enumerable.Range(1, highestOpen), OpenLevels(fx));
        Assert.Equal(worldsOpen, Enumerable.Range(0, Worlds.All.Count).Count(w => Worlds.IsOpen(w, finished)));
        // The list opens on the page of the highest open level: its world.
        Assert.Equal(Worlds.IndexOf(highestOpen), Pages(fx).Page);
        Assert.Equal(Worlds.IndexOf(highestOpen), Look(fx).Shown);
        Assert.False(Look(fx).Note!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void FinishingLevelEight_OnAFreshFile_OpensTheSecondWorldsFirstLevel_AndNoMore()
    {
        using var fx = new ScreensWorld(levels: 24);
        // Level 9 must be closed beforehand, or the check after the record would prove nothing.
        Assert.False(LevelProgress.IsOpen(fx.World, 9));
        // The record is made with this world as the current one, and the scope ends before the
        // results are read.
        using (fx.World.MakeCurrent())
        {
            LevelProgress.Record(fx.World, 8, 30f);
        }

        Assert.True(LevelProgress.IsOpen(fx.World, 9));
        Assert.False(LevelProgress.IsOpen(fx.World, 10));
        Assert.True(Worlds.IsOpen(1, LevelProgress.Highest(fx.World.Prefs)));
        // One finished level opens a single world further: 8 opens the second, while the third
        // still waits for 16.
        Assert.False(Worlds.IsOpen(2, LevelProgress.Highest(fx.World.Prefs)));
    }

    /// <summary>
    /// The first level of each world: 1, 9 and 17 map to the worlds 0, 1 and 2.
    /// </summary>
    public static TheoryData<int> OneLevelOfEachWorld => [1, 9, 17];

    [Theory]
    [MemberData(nameof(OneLevelOfEachWorld))]
    public void ALevel_PlaysInItsWorldsLook_SkyTilesGroundAndDressing(int level)
    {
        using var fx = new LevelWorld();
        var expected = Worlds.Of(level);
        var tile = ModelTemplates.DiZhuan;
        fx.WriteLevel(level,
            // The land far below, where the shipped levels put it.
            LevelWorld.Entry("DiBan", 0, new System.Numerics.Vector3(0f, Scenes.PlayTemplate.LandHeight, 10f)),
            LevelWorld.Entry(tile, 1, new System.Numerics.Vector3(0f, 0f, 2f)),
            LevelWorld.Entry(tile, 2, new System.Numerics.Vector3(0f, 0f, 4f)),
            LevelWorld.Entry(tile, 3, new System.Numerics.Vector3(0f, 0f, 6f)));
        fx.Build(level);
        fx.Tick();

        var look = RenderSettings.Of(fx.World);
        Assert.Equal(expected.SkyTop, look.SkyTopColor);
        Assert.Equal(expected.Fog, look.FogColor);
        Assert.Equal(expected.AmbientIntensity, look.AmbientIntensity);
        Assert.Same(expected, fx.Copy!.GetComponent<PlayLook>()!.Current);

        // The tiles wear the world's colour where the world gives one.
        var tiles = fx.BuiltRoots().Where(o => o.Name.StartsWith(tile, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(tiles);
        // A world without a tint for this tile leaves it in the template's own colour, so the
        // expected colour then comes from the template's material.
        var colour = expected.Tints.TryGetValue(tile, out var tint) ? tint : fx.World.Templates.Load(tile)!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
        Assert.All(tiles, t => Assert.Equal(colour, t.GetComponent<MeshRenderer>()!.SharedMaterial!.Color));

        // The ground far below, and dressing from the world's own set, all of it clear of the path.
        Assert.NotNull(fx.Copy.Transform.Find(FarGround.Name));
        var dressing = fx.Copy.GetComponentInChildren<WorldDressing>()!;
        // Instances are named after their template with "(Clone)" added; it is cut off so that the
        // names can be looked up in the world's set.
        var placed = dressing.Root!.Transform.Children.Select(c => c.SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(placed);
        // The lamp is not counted on to be in a world's set, so it is added by hand; the check on
        // the snowfield below decides where it may stand.
        var set = WorldPieces.SetOf(expected.Index).Select(p => p.Name).Append(WorldPieces.Lamp).ToHashSet();
        Assert.All(placed, name => Assert.Contains(name, set));
        // Equality of two conditions checks both ways: the snowfield must have a lamp, and the
        // other worlds must have none.
        Assert.Equal(expected.Ground == GroundKind.Snowfield, placed.Contains(WorldPieces.Lamp));
        Assert.Empty(dressing.Check());
    }

    [Fact]
    public void TheWorldsTemplates_KeepTheirOwnColours_AfterALevelOfAnotherWorldPlayed()
    {
        using var fx = new LevelWorld();
        // The colour is noted before the build. Tinting the template's shared material in place
        // would carry this world's colour into the levels built after it, so a tinted tile must
        // wear a material of its own.
        var template = fx.World.Templates.Load(ModelTemplates.DiZhuan)!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var before = template.Color;
        fx.WriteLevel(9, LevelWorld.Entry(ModelTemplates.DiZhuan, 0, System.Numerics.Vector3.Zero));
        fx.Build(9);
        fx.Tick();

        Assert.Equal(before, template.Color);
    }

    [Fact]
    public void TheMenusLook_ComesBack_WhenTheLevelOfAnotherWorldEnds()
    {
        using var fx = new LevelWorld();
        var look = RenderSettings.Of(fx.World);
        // The menu's look is applied first, to give a known sky to come back to. The same settings
        // object is read throughout, so each read shows its state at that moment.
        GameLook.Apply(fx.World);
        var menuSky = look.SkyTopColor;
        fx.WriteLevel(17, LevelWorld.Entry(ModelTemplates.MuKuai, 0, System.Numerics.Vector3.Zero));
        fx.Build(17);
        Assert.Equal(Worlds.All[2].SkyTop, look.SkyTopColor);

        // Nothing is applied by hand here: taking the play copy away must bring the menu's sky
        // back by the next frame.
        fx.World.Destroy(fx.Copy!);
        fx.Tick();
        Assert.Equal(menuSky, look.SkyTopColor);
    }

    [Fact]
    public void EachWorld_HasItsOwnThemeVariation_AndTheMeadowPlaysTheThemeItself()
    {
        using var fx = new LevelWorld();
        var themes = Worlds.All.Select(w => Audio.MusicTracks.WorldTheme(fx.World, w.Index, w.Transpose, w.Tempo, w.LeadVoice)).ToList();
        // Same, not Equal: the first world uses the very track the menu plays, not a rendered copy
        // of it.
        Assert.Same(Audio.MusicTracks.For(fx.World).Tracks[0], themes[0]);
        Assert.Equal(3, themes.Distinct().Count());
        // Slower worlds play a longer loop of the same tune.
        Assert.True(themes[2].Length > themes[0].Length);
        // The settings passed here differ from those of the first call, yet the same clip returns.
        // The theme is kept by world index, so the settings of the first call for a world decide
        // how it sounds.
        Assert.Same(themes[1], Audio.MusicTracks.WorldTheme(fx.World, 1, 0, 1, 0));
    }

    [Fact]
    public void ALevelOfTheDunes_PlaysTheDunesTheme_AndTheMenuGetsTheThemeBack()
    {
        using var fx = new ScreensWorld(levels: 16);
        var meadow = Audio.MusicTracks.For(fx.World).Tracks[0];
        var dunes = Worlds.All[1];
        fx.EnterLevel(9);
        // Entering only starts the level; the theme is read once the build is done.
        fx.UntilBuilt();

        var theme = Audio.MusicTracks.WorldTheme(fx.World, 1, dunes.Transpose, dunes.Tempo, dunes.LeadVoice);
        Assert.Same(theme, Musice_BaoLiu.Theme(fx.World));
        // Both the chosen theme and the clip on the audio source are checked, since a right choice
        // that is not handed to the source would not be heard.
        Assert.Same(theme, Musice_BaoLiu.audio!.Clip);

        // Leaves as a player would, by pausing and then going back, with frames between for the
        // screens to follow.
        ScreensWorld.Press(fx.Copy, "ZanTing");
        fx.Tick();
        fx.Buttons.FanHui(0);
        fx.Tick(2);
        Assert.Same(meadow, Musice_BaoLiu.Theme(fx.World));
        Assert.Same(meadow, Musice_BaoLiu.audio!.Clip);
    }
}
