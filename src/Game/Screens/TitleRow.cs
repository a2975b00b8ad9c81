using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Look;
using static QiaoKuai.Engine.UI.UiBuilder;
using static QiaoKuai.Game.Look.GameUi;

namespace QiaoKuai.Game.Screens;

/// <summary>
/// The row of round buttons along the bottom of the title page, one per screen beside play (characters, skins,
/// and whatever else opens from the title page). It lays itself out: each entry added takes the next place and
/// the row stays centred, so screens add their entries without knowing about each other.
/// </summary>
public static class TitleRow
{
    public const string Name = "GongNengLan";
    public const float EntrySize = 150f;
    public const float Gap = 44f;

    /// <summary>The title page's row, made the first time it is asked for.</summary>
    public static SceneObject Of(SceneObject titlePage)
    {
        ArgumentNullException.ThrowIfNull(titlePage);
        if (titlePage.Transform.Find(Name) is { } found)
        {
            return found.SceneObject;
        }

        var row = Element(Name, titlePage.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(1600f, EntrySize), Centre);
        var grid = row.AddComponent<GridLayout>();
        grid.Columns = 10;
        grid.CellSize = new Vector2(EntrySize, EntrySize);
        grid.Spacing = new Vector2(Gap, Gap);
        return row;
    }

    /// <summary>A round entry on the title page's row, with its caption; a press plays the click.</summary>
    public static Button Entry(SceneObject titlePage, SpriteLibrary sprites, string name, string caption, Color colour)
    {
        ArgumentNullException.ThrowIfNull(caption);
        var row = Of(titlePage);
        var button = RoundButton(name, row.Transform, sprites, caption, Centre, Vector2.Zero, EntrySize, colour);
        // Two characters fill the round face; longer captions shrink to fit.
        button.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.FontSize = MathF.Min(EntrySize * 0.34f, EntrySize * 0.72f / Math.Max(2, caption.Length));
        button.OnClick.AddListener(button, b => Musice_BaoLiu.Click(b.World));
        row.GetComponent<GridLayout>()!.Arrange();
        return button;
    }
}
