/*
 * Tests the sprites that are drawn by code and the library that holds them. The picture tests look
 * up sprites in one shared library and inspect their pixels and borders. The library tests build
 * their own instances, because they add, remove and count entries. Sprites can be registered with
 * a painter that runs only when first needed, so several checks are about painting once or not at
 * all.
 */
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Engine.Tests.UI;

public class SpriteFactoryTests
{
    /// <summary>
    /// Written out by hand so that it can be checked against SpriteFactory.Names. A sprite added to
    /// or dropped from the factory must be changed here too, or the set and count tests fail.
    /// </summary>
    private static readonly string[] Required =
    [
        "panel", "button", "button_round", "joystick_base", "joystick_knob", "arrow_left", "arrow_right", "arrow_up",
        "coin", "lock", "star", "gem", "check", "gear", "pause", "hand", "circle", "white",
    ];

    // Drawn once for the whole class: the sprites are pure functions of their names.
    private static readonly Lazy<SpriteLibrary> Library = new(() =>
    {
        var library = new SpriteLibrary();
        SpriteFactory.RegisterAll(library);
        return library;
    });

    public static TheoryData<string> AllNames => new(Required);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryNamedSprite_IsInTheLibraryAndHasVisiblePixels(string name)
    {
        var sprite = Library.Value.Get(name);

        Assert.NotNull(sprite);
        Assert.Equal(name, sprite.Name);
        Assert.Contains(sprite.Texture.Pixels, p => p.A > 200);
        if (name != "white")
        {
            Assert.Contains(sprite.Texture.Pixels, p => p.A == 0); // a shape, not a filled square
        }
    }

    [Fact]
    public void EnsureRegistered_FillsTheWorldsLibraryOnce()
    {
        using var world = new World();

        var first = SpriteFactory.EnsureRegistered(world);
        var panel = first.Get("panel");
        var again = SpriteFactory.EnsureRegistered(world);

        Assert.Same(SpriteLibrary.Of(world), first);
        Assert.Same(panel, again.Get("panel"));
        // Registering twice must not add entries: the count stays at the 18 names listed above.
        Assert.Equal(Required.Length, first.Count);
    }

    [Fact]
    public void Factory_MakesExactlyTheNamedSet()
    {
        // Both sides are sorted, so order does not matter, but a missing, extra or repeated name
        // fails.
        Assert.Equal(Required.Order(), SpriteFactory.Names.Order());
    }

    [Theory]
    [InlineData("panel")]
    [InlineData("button")]
    public void SlicedSprites_HaveBordersThatHoldTheRoundedCorners(string name)
    {
        var sprite = Library.Value.Get(name)!;
        var t = sprite.Texture;

        Assert.True(sprite.HasBorder);
        // The upper limit leaves something to stretch: in a texture 64 wide a border may be 31 at
        // most, and two of them leave 2 pixels.
        Assert.All(new[] { sprite.Border.X, sprite.Border.Y, sprite.Border.Z, sprite.Border.W }, b => Assert.InRange(b, 16f, t.Width / 2f - 1));
        Assert.Equal(0, t.GetPixel32(0, 0).A);              // the corner is rounded away
        Assert.Equal(0, t.GetPixel32(t.Width - 1, t.Height - 1).A);
        Assert.Equal(255, t.GetPixel32(t.Width / 2, t.Height / 2).A); // the middle that stretches is solid
        // The stretched middle rows must be the same all along, or slicing would smear a pattern.
        var x0 = (int)sprite.Border.X;
        // The last column before the right border. With a width of 64 and a border of 16 that is
        // 64 - 16 - 1 = 47.
        var x1 = t.Width - (int)sprite.Border.Z - 1;
        Assert.Equal(t.GetPixel32(x0, t.Height / 2), t.GetPixel32(x1, t.Height / 2));
    }

    [Fact]
    public void Edges_AreAntiAliased()
    {
        var circle = Library.Value.Get("circle")!.Texture;

        // Partly covered pixels must exist; the limits leave out those that are nearly clear or
        // nearly solid.
        Assert.Contains(circle.Pixels, p => p.A is > 20 and < 235);
    }

    [Fact]
    public void TransparentEdgePixels_KeepTheShapesColourSoFilteringDoesNotDarken()
    {
        var circle = Library.Value.Get("circle")!.Texture;

        var corner = circle.GetPixel32(0, 0);
        Assert.Equal(0, corner.A);
        // Filtering blends the colour of clear neighbours too. Black there would turn a white rim
        // grey, so clear pixels stay white.
        Assert.Equal(new Color32(255, 255, 255, 0), corner);
    }

    [Fact]
    public void UnknownName_IsRefusedWithItsName()
    {
        // Throws accepts this exact type only; a class derived from ArgumentException would fail.
        var ex = Assert.Throws<ArgumentException>(() => SpriteFactory.Create("rainbow"));

        Assert.Contains("rainbow", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task SpriteLibrary_PaintsALaterSpriteOnce_WhetherAskedFirstOrPaintedInTheBackground()
    {
        var library = new SpriteLibrary();
        var painted = new Dictionary<string, int>();
        Sprite Paint(string name)
        {
            // Background painting may call this from another thread, and a Dictionary does not
            // allow unguarded concurrent writes.
            lock (painted)
            {
                painted[name] = painted.GetValueOrDefault(name) + 1;
            }

            return Sprite.Create(name, new Texture2D(2, 2));
        }

        foreach (var name in new[] { "a", "b", "c" })
        {
            library.AddLater(name, () => Paint(name));
        }

        // Registering paints nothing, yet the names and the count already include the waiting
        // sprites.
        Assert.Empty(painted);
        Assert.Equal(3, library.Count);
        Assert.Equal(["a", "b", "c"], library.Names);
        // Painted on demand before the background run, which must then skip it and keep the same
        // instance.
        var a = library.Get("a");
        await library.PaintInBackground();

        Assert.Same(a, library.Get("a"));
        Assert.NotNull(library.Get("b"));
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 1, ["c"] = 1 }, painted);
    }

    [Fact]
    public void SpriteLibrary_AddAndRemove_ReplaceAndDropSpritesNotYetPainted()
    {
        var library = new SpriteLibrary();
        // Both painters throw, so the test fails if replacing, removing or looking up runs one of
        // them.
        library.AddLater("x", () => throw new InvalidOperationException("never painted"));
        library.AddLater("y", () => throw new InvalidOperationException("never painted"));
        var mine = library.Add(Sprite.Create("x", new Texture2D(1, 1)));

        Assert.True(library.Remove("y"));

        Assert.Same(mine, library.Get("x"));
        Assert.False(library.Contains("y"));
        Assert.Null(library.Get("y"));
        Assert.Equal(1, library.Count);
    }
}
