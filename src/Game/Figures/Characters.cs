using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Game.Figures;

/// <summary>
/// The five characters of the character shop, in its order: each the same blocky figure in its own colours,
/// with its own hair or hat and one piece of clothing of its own. The play template's player carries all five
/// bodies and the menu's showcase shows them, both built here, so the one chosen is the one that plays.
/// </summary>
public static class Characters
{
    public const int Count = 5;

    public static readonly string[] Names = ["小红", "阿蓝", "豆豆", "米米", "星星"];

    public static readonly int[] Prices = [0, 300, 600, 900, 1500];

    // Shirt, trousers and cap per character; character 0 is the figure's own look.
    private static readonly (Color Shirt, Color Trousers, Color Cap)[] Colours =
    [
        (Figure.DefaultShirt, Figure.DefaultTrousers, Figure.DefaultCap),
        (Color.ParseHex("42A5F5"), Color.ParseHex("37474F"), Color.ParseHex("FF7043")),
        (Color.ParseHex("66BB6A"), Color.ParseHex("795548"), Color.ParseHex("FFE082")),
        (Color.ParseHex("FFCA28"), Color.ParseHex("5C6BC0"), Color.ParseHex("EC407A")),
        (Color.ParseHex("AB47BC"), Color.ParseHex("26A69A"), Color.ParseHex("212121")),
    ];

    /// <summary>Character k's figure, feet at its origin; with outfits, dressed so it wears the outfit in use.</summary>
    public static SceneObject BuildFigure(int k, Outfits? outfits)
    {
        var index = Math.Clamp(k, 0, Count - 1);
        var (shirt, trousers, cap) = Colours[index];
        var figure = Figure.Build(shirt, trousers, cap);
        Restyle(figure, index, cap);
        outfits?.Dress(figure);
        return figure;
    }

    /// <summary>Hair, hats and the piece of clothing that tell the characters apart beyond their colours.</summary>
    public static void Restyle(SceneObject figure, int k, Color accent)
    {
        ArgumentNullException.ThrowIfNull(figure);
        var hips = figure.Transform.Find(Figure.HipsName)!.SceneObject;
        var torso = figure.Transform.Find($"{Figure.HipsName}/{Figure.TorsoName}")!.SceneObject;
        var head = torso.Transform.Find(Figure.HeadName)!.SceneObject;
        var black = Color.ParseHex("263238");
        switch (k)
        {
            case 1:
                // Spiky black hair and orange headphones.
                DropCap(head);
                Part(head, "TouFa", new Vector3(0.5f, 0.1f, 0.5f), new Vector3(0f, 0.5f, -0.01f), black);
                for (var s = 0; s < 4; s++)
                {
                    var x = (s % 2 == 0 ? -0.12f : 0.12f) + (s < 2 ? 0f : 0.02f);
                    var z = s < 2 ? 0.1f : -0.12f;
                    Part(head, "JianFa" + s, new Vector3(0.13f, 0.16f, 0.13f), new Vector3(x, 0.6f, z), black, new Vector3(s < 2 ? -15f : 15f, 0f, x < 0f ? 12f : -12f));
                }

                Part(head, "ErJiZuo", new Vector3(0.08f, 0.18f, 0.18f), new Vector3(-0.27f, 0.27f, 0f), accent);
                Part(head, "ErJiYou", new Vector3(0.08f, 0.18f, 0.18f), new Vector3(0.27f, 0.27f, 0f), accent);
                Part(head, "ErJiDai", new Vector3(0.6f, 0.05f, 0.08f), new Vector3(0f, 0.58f, 0f), accent);
                break;
            case 2:
                // A wide straw hat and a backpack.
                DropCap(head);
                Part(head, "MaoYan", new Vector3(0.86f, 0.04f, 0.86f), new Vector3(0f, 0.49f, 0f), accent);
                Part(head, "MaoDing", new Vector3(0.5f, 0.2f, 0.5f), new Vector3(0f, 0.6f, 0f), accent);
                Part(head, "MaoDai", new Vector3(0.52f, 0.05f, 0.52f), new Vector3(0f, 0.53f, 0f), Color.ParseHex("2E7D32"));
                Part(torso, "BeiBao", new Vector3(0.44f, 0.48f, 0.2f), new Vector3(0f, 0.36f, -0.27f), Color.ParseHex("8D5524"));
                Part(torso, "BeiBaoDai", new Vector3(0.46f, 0.06f, 0.38f), new Vector3(0f, 0.6f, 0f), Color.ParseHex("5D3A1A"));
                break;
            case 3:
                // Long brown hair with pigtails and a pink skirt.
                DropCap(head);
                var hair = Color.ParseHex("8D6E63");
                Part(head, "TouFa", new Vector3(0.52f, 0.1f, 0.52f), new Vector3(0f, 0.5f, 0f), hair);
                Part(head, "HouFa", new Vector3(0.52f, 0.5f, 0.1f), new Vector3(0f, 0.26f, -0.26f), hair);
                Part(head, "LiuHai", new Vector3(0.5f, 0.08f, 0.06f), new Vector3(0f, 0.43f, 0.24f), hair);
                Part(head, "BianZuo", new Vector3(0.13f, 0.32f, 0.13f), new Vector3(-0.32f, 0.26f, -0.06f), hair);
                Part(head, "BianYou", new Vector3(0.13f, 0.32f, 0.13f), new Vector3(0.32f, 0.26f, -0.06f), hair);
                Part(head, "ShengZuo", new Vector3(0.15f, 0.06f, 0.15f), new Vector3(-0.32f, 0.44f, -0.06f), accent);
                Part(head, "ShengYou", new Vector3(0.15f, 0.06f, 0.15f), new Vector3(0.32f, 0.44f, -0.06f), accent);
                Part(hips, "QunZi", new Vector3(0.66f, 0.26f, 0.44f), new Vector3(0f, -0.06f, 0f), accent);
                break;
            case 4:
                // A tall top hat and a white scarf.
                DropCap(head);
                Part(head, "MaoYan", new Vector3(0.62f, 0.04f, 0.62f), new Vector3(0f, 0.49f, 0f), accent);
                Part(head, "MaoDing", new Vector3(0.38f, 0.38f, 0.38f), new Vector3(0f, 0.7f, 0f), accent);
                Part(head, "MaoDai", new Vector3(0.4f, 0.07f, 0.4f), new Vector3(0f, 0.54f, 0f), Color.ParseHex("E53935"));
                Part(torso, "WeiJin", new Vector3(0.62f, 0.12f, 0.4f), new Vector3(0f, 0.62f, 0f), Color.White);
                Part(torso, "WeiJinWei", new Vector3(0.12f, 0.3f, 0.06f), new Vector3(0.15f, 0.46f, 0.2f), Color.White);
                break;
            default:
                break;
        }
    }

    // The figure's cap comes off for hair and hats.
    private static void DropCap(SceneObject head)
    {
        foreach (var name in new[] { "Cap", "Cap brim" })
        {
            head.Transform.Find(name)?.SetParent(null, keepWorld: false);
        }
    }

    private static void Part(SceneObject parent, string name, Vector3 size, Vector3 centre, Color colour, Vector3? euler = null)
    {
        var part = new SceneObject(name);
        part.AddComponent<MeshFilter>().Mesh = MeshFactory.Box(size, Vector3.Zero, name);
        part.AddComponent<MeshRenderer>().SharedMaterial = new Material(colour) { Name = name };
        part.Transform.SetParent(parent.Transform, keepWorld: false);
        part.Transform.LocalPosition = centre;
        if (euler is { } angles)
        {
            part.Transform.LocalRotation = Rotation.Euler(angles);
        }
    }
}
