using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Mechanics;

/// 传送类 — a teleporter: its pair number and the pair's colour.
public class ChuanSongClass : Behaviour, ISerialisableBehaviour
{
    public const string Tag_ChuanSong = "ChuanSong";

    public Color color = Color.White;

    /// <summary>Pair number: two teleporters with the same number lead to each other.</summary>
    public int id;

    public string[]? GetZhi() => [StateText.Int(Class_Piass.ChuanSongClass), StateText.Colour(color), StateText.Int(id)];

    /// <summary>
    /// Reads RRGGBBAA (or RRGGBB); a colour text that does not parse keeps the colour there is, and says so.
    /// The pads take the colour at once.
    /// </summary>
    public void SetZhi(string[] values)
    {
        StateText.RequireCount(values, 3, nameof(ChuanSongClass));
        if (Color.TryParseHex("#" + values[1], out var parsed))
        {
            color = parsed;
        }
        else
        {
            World?.Log.Warning($"{this}: '{values[1]}' is not a colour; keeping {color.ToHex()}.");
        }

        id = StateText.ParseInt(values[2]);

        // A teleporter that is a root of its group gets its state a frame after its pads painted themselves:
        // repaint them, or the pair would show the template's colour instead of its own.
        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponent<JiCuDaiMa>()?.KongZhiSheCai(color);
        }
    }
}
