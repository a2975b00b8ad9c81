using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Look;
using static QiaoKuai.Engine.UI.UiBuilder;
using static QiaoKuai.Game.Look.GameUi;

namespace QiaoKuai.Game.Economy;

/// <summary>
/// The wallet as the menus show it: a cream pill with a coin and the money, kept up to date by a
/// <see cref="JiBiShiJian"/> label. Every screen that spends or pays money carries one.
/// </summary>
public static class WalletBadge
{
    public const string Name = "QianBao";
    public const string TextName = "Qian";

    public static readonly Vector2 Size = new(330f, 100f);

    /// <summary>A badge under parent, anchored and placed as <see cref="UiBuilder.Element(string, Transform?, Vector2, Vector2, Vector2)"/>.</summary>
    public static JiBiShiJian Build(Transform parent, SpriteLibrary sprites, Vector2 anchor, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var badge = Element(Name, parent, anchor, position, Size);
        Panel(badge, sprites, Cream.WithAlpha(0.95f)).RaycastTarget = false;
        var coin = Element("JinBi", badge.Transform, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(72f, 72f));
        AddImage(coin, Color.White, sprites.Get("coin")).RaycastTarget = false;
        var text = Label(TextName, badge.Transform, "0", 52f, Ink, new Vector2(0f, 0.5f), new Vector2(104f, 0f), new Vector2(Size.X - 124f, Size.Y), TextAnchor.MiddleLeft);
        var label = badge.AddComponent<JiBiShiJian>();
        label.text = text;
        return label;
    }
}
