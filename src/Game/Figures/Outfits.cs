using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Figures;

/// <summary>
/// The eight outfits of the skin shop: a shirt and trousers for the figure, each a small pixel pattern. Outfit 0
/// is a figure's own clothes. <see cref="Dress"/> puts a skin changer (<see cref="GenHuan"/>) on each shirt and
/// trouser block of a figure, so the figure wears whatever outfit is in use. The materials are made once per world.
/// </summary>
public sealed class Outfits
{
    public const int Count = 8;

    public static readonly string[] Names = ["原装", "运动", "海军", "格子", "西装", "星空", "金甲", "彩虹"];

    public static readonly int[] Prices = [0, 200, 300, 400, 600, 800, 1500, 2500];

    /// <summary>The blocks of a figure that wear the shirt.</summary>
    public static readonly string[] ShirtBlocks = ["Body", Figure.ArmLeftName + " part", Figure.ArmRightName + " part"];

    /// <summary>The blocks of a figure that wear the trousers.</summary>
    public static readonly string[] TrouserBlocks = ["Belt", Figure.LegLeftName + " part", Figure.LegRightName + " part"];

    private const int Pixels = 8;

    private static readonly string[] Rainbow = ["7E57C2", "3F51B5", "2196F3", "4CAF50", "FFEB3B", "FF9800", "F44336", "E91E63"];

    private Outfits()
    {
        for (var k = 0; k < Count; k++)
        {
            var (shirt, trousers) = Patterns(k);
            ShirtTextures[k] = Texture("Outfit shirt " + k, shirt);
            TrouserTextures[k] = Texture("Outfit trousers " + k, trousers);
            ShirtSprites[k] = Sprite.Create("outfit_shirt_" + k, ShirtTextures[k]);
            TrouserSprites[k] = Sprite.Create("outfit_trousers_" + k, TrouserTextures[k]);
            if (k > 0)
            {
                Shirts[k] = new Material(Color.White) { Name = "Outfit shirt " + k, MainTexture = ShirtTextures[k] };
                Trousers[k] = new Material(Color.White) { Name = "Outfit trousers " + k, MainTexture = TrouserTextures[k] };
            }
        }
    }

    /// <summary>Shirt materials by outfit; entry 0 is empty: a figure's own shirt stands there.</summary>
    public Material?[] Shirts { get; } = new Material?[Count];

    public Material?[] Trousers { get; } = new Material?[Count];

    public Texture2D[] ShirtTextures { get; } = new Texture2D[Count];

    public Texture2D[] TrouserTextures { get; } = new Texture2D[Count];

    /// <summary>The patterns as sprites, for the shop's cards.</summary>
    public Sprite[] ShirtSprites { get; } = new Sprite[Count];

    public Sprite[] TrouserSprites { get; } = new Sprite[Count];

    /// <summary>The world's outfits, made the first time they are asked for; a set of its own without a world.</summary>
    public static Outfits For(World? world) => world?.Services.GetOrAdd(() => new Outfits()) ?? new Outfits();

    /// <summary>
    /// Gives every shirt and trouser block of the figure a skin changer whose outfit 0 is the block's own material
    /// and outfits 1 to 7 are this set's.
    /// </summary>
    public void Dress(SceneObject figure)
    {
        ArgumentNullException.ThrowIfNull(figure);
        foreach (var block in figure.SelfAndDescendants())
        {
            var set = ShirtBlocks.Contains(block.Name) ? Shirts : TrouserBlocks.Contains(block.Name) ? Trousers : null;
            if (set is null || block.GetComponent<MeshRenderer>() is not { } renderer)
            {
                continue;
            }

            var skin = block.AddComponent<GenHuan>();
            skin.CaiZi = [renderer.SharedMaterial, .. set.Skip(1)];
        }
    }

    private static Texture2D Texture(string name, Func<int, int, Color> pattern)
    {
        var texture = new Texture2D(Pixels, Pixels) { Name = name, FilterMode = FilterMode.Point };
        var pixels = new Color[Pixels * Pixels];
        for (var y = 0; y < Pixels; y++)
        {
            for (var x = 0; x < Pixels; x++)
            {
                pixels[(y * Pixels) + x] = pattern(x, y);
            }
        }

        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    // Row 0 is the bottom of a block, x runs across its faces.
    private static (Func<int, int, Color> Shirt, Func<int, int, Color> Trousers) Patterns(int k)
    {
        static Func<int, int, Color> Plain(string hex)
        {
            var c = Color.ParseHex(hex);
            return (_, _) => c;
        }

        static Color H(string hex) => Color.ParseHex(hex);
        return k switch
        {
            // Sport: sky blue with a white band across the chest.
            1 => ((_, y) => y is 4 or 5 ? H("FFFFFF") : H("29B6F6"), (x, _) => x is 0 or 7 ? H("FFFFFF") : H("37474F")),
            // Sailor: white and navy stripes.
            2 => ((_, y) => y % 2 == 0 ? H("FFFFFF") : H("283593"), Plain("1A237E")),
            // Flannel: red checks.
            3 => ((x, y) => x % 4 == 0 && y % 4 == 0 ? H("4E0A0A") : x % 4 == 0 || y % 4 == 0 ? H("B71C1C") : H("E53935"), Plain("795548")),
            // Suit: slate with a white shirt front and a red tie.
            4 => ((x, y) => x is 3 or 4 ? (y is >= 2 and <= 6 && x == 3 ? H("D32F2F") : H("ECEFF1")) : H("455A64"), Plain("263238")),
            // Starry night: navy with yellow stars.
            5 => ((x, y) => (x, y) is (1, 6) or (5, 5) or (2, 2) or (6, 1) or (4, 3) ? H("FFEE58") : H("1A237E"), (x, y) => (x, y) is (2, 5) or (6, 2) ? H("FFEE58") : H("0D1A5C")),
            // Golden armour: plates with a shine.
            6 => ((x, y) => y % 3 == 2 ? H("FF8F00") : x == y % 8 ? H("FFF8E1") : H("FFC107"), (_, y) => y % 3 == 2 ? H("E65100") : H("FFA000")),
            // Rainbow: a band of each colour.
            7 => ((_, y) => H(Rainbow[y]), Plain("7E57C2")),
            // A figure's own clothes: the shop's card shows the first character's.
            _ => (Plain("EF5350"), Plain("42A5F5")),
        };
    }
}
