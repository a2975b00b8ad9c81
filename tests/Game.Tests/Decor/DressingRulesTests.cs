using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Tests.Level;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Decor;

/// <summary>
/// Dressing is never in the way: the rules refuse a piece on or within a step of the path at the player's
/// height, on the line from the start camera to the player, or under the pause or god-view button; the check
/// the level tool runs finds a piece put there.
/// </summary>
public class DressingRulesTests
{
    // One tile of path, 2 × 0.2 × 2 with its top at y = 0, and the start view behind and above the player at the origin.
    private static readonly Bounds Tile = Bounds.FromMinMax(new Vector3(-1f, -0.2f, -1f), new Vector3(1f, 0f, 1f));

    private static readonly StartView View = new(new Vector3(0f, 3.7f, -6.5f), new Vector3(0f, 0.5f, 0f), StartView.Lens, 16f / 9f);

    private static Bounds Piece(float x, float y, float z, float size = 1f) =>
        Bounds.FromMinMax(new Vector3(x - (size / 2f), y, z - (size / 2f)), new Vector3(x + (size / 2f), y + size, z + (size / 2f)));

    public static TheoryData<string, Bounds, string?> Cases => new()
    {
        { "on the path", Piece(0f, 0f, 0.5f, 0.5f), "within a step of the path" },
        { "beside it, within a step", Piece(1.6f, 0f, 0f), "within a step of the path" },
        { "over it at head height", Piece(0f, 1.5f, 0.5f, 0.4f), "within a step of the path" },
        { "beside it, beyond a step", Piece(4f, -0.5f, 4f), null },
        { "below it", Piece(0f, -3.5f, 0f, 2f), null },
        { "between the camera and the player", Piece(0f, 2.2f, -3.5f, 0.6f), "between the start camera and the player" },
        { "under the pause button", Piece(-10f, 2.4f, 6.5f), "under the pause button in the first view" },
        { "under the god-view button", Piece(8.9f, 2.6f, 6.6f), "under the god-view button in the first view" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void APiece_IsRefused_ExactlyWhereItWouldBeInTheWay(string where, Bounds piece, string? refusal)
    {
        var rules = new DressingRules([Tile], View);
        var why = rules.Refusal(piece);
        if (refusal is null)
        {
            Assert.True(why is null, $"{where}: refused, {why}");
        }
        else
        {
            Assert.True(why?.StartsWith(refusal, StringComparison.Ordinal) == true, $"{where}: expected \"{refusal}\", got \"{why}\"");
        }
    }

    [Fact]
    public void TheCornersOfTheCases_ShowWhereTheTestSaysTheyDo()
    {
        // The two button cases really lie in the screen's top corners, and nowhere near the middle.
        var left = View.ScreenRect(Piece(-10f, 2.4f, 6.5f))!.Value;
        var right = View.ScreenRect(Piece(8.9f, 2.6f, 6.6f))!.Value;
        Assert.InRange(left.Center.X, 0f, 0.11f);
        Assert.InRange(right.Center.X, 0.79f, 1f);
        Assert.InRange(left.Center.Y, 0f, 0.21f);
        Assert.Null(View.ScreenPoint(new Vector3(0f, 3.7f, -20f)));
    }

    [Fact]
    public void AMovingBlock_KeepsDressingOffItsWholeRun()
    {
        using var fx = new LevelWorld(standIns: false);
        var level = fx.World.CreateObject("Level");
        var ferry = fx.World.Instantiate(fx.World.Templates.Load(ModelTemplates.MuKuai)!, level.Transform);
        var mover = ferry.AddComponent<Game.Mechanics.WuTiYIDongXiaoGuo>();
        mover.yiDongBianLiangs = [new Game.Mechanics.YiDongBianLiang(1f, new Vector3(10f, 0f, 0f))];
        var player = fx.World.CreateObject("Player");

        var rules = DressingRules.Of(level, player);

        // Where the ferry ends its run, ten units from where it starts.
        Assert.NotNull(rules.Refusal(Piece(10f, 0f, 0f, 0.5f)));
        Assert.Null(rules.Refusal(Piece(10f, 0f, 5f, 0.5f)));
    }

    [Fact]
    public void TheButtonAreas_CoverThePlayScreensPauseAndGodViewButtons()
    {
        using var fx = new ScreensWorld();
        fx.EnterLevel(3);
        fx.UntilBuilt();
        var screen = fx.World.Screen;
        var pause = ScreensWorld.Find(fx.Copy, "ZanTing").GetComponent<Image>()!;
        var god = ScreensWorld.Find(fx.Copy, "ShangDi").GetComponent<Image>()!;
        foreach (var (button, area) in new[] { (pause, DressingRules.PauseArea), (god, DressingRules.GodViewArea) })
        {
            Assert.True(UiSight.IsSeen(button), $"{button.Name} is not seen");
            var r = UiSight.ScreenRect(button);
            // Screen rectangles count from the bottom left; the areas from the top left, in fractions.
            var top = 1f - (r.YMax / screen.Height);
            var bottom = 1f - (r.YMin / screen.Height);
            Assert.True(r.XMin / screen.Width >= area.XMin && r.XMax / screen.Width <= area.XMax && top >= area.YMin && bottom <= area.YMax,
                $"{button.Name} at {r} is not inside {area}");
        }
    }

    [Fact]
    public void TheCheck_FindsADressingPiecePutOnThePath()
    {
        using var fx = new LevelWorld();
        fx.WriteLevel(9,
            LevelWorld.Entry("DiBan", 0, new Vector3(0f, Scenes.PlayTemplate.LandHeight, 10f)),
            LevelWorld.Entry(ModelTemplates.DiZhuan, 1, new Vector3(0f, 0f, 2f)),
            LevelWorld.Entry(ModelTemplates.DiZhuan, 2, new Vector3(0f, 0f, 4f)));
        fx.Build(9);
        fx.Tick();
        var dressing = fx.Copy!.GetComponentInChildren<WorldDressing>()!;
        Assert.Empty(dressing.Check());

        var cactus = fx.World.Templates.Load(WorldPieces.SetOf(1)[0].Name)!;
        fx.World.Instantiate(cactus, new Vector3(0f, 0f, 4f), Quaternion.Identity, dressing.Root!.Transform);

        var problem = Assert.Single(dressing.Check());
        Assert.Contains("within a step of the path", problem, StringComparison.Ordinal);
        Assert.StartsWith("dressing " + WorldPieces.SetOf(1)[0].Name + " at 0, 0, 4", problem, StringComparison.Ordinal);
    }
}
