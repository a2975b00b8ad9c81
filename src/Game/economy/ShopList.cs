using QiaoKuai.Engine;

namespace QiaoKuai.Game;

/// <summary>
/// One list of a shop (owned, or in use) as its screen reads and writes it: "true"/"false" joined by ",",
/// entry k for item k. A list shorter than the shop reads its missing entries as false; a damaged entry
/// reads as false, the others keep their values, so one bad entry costs nothing else. The damage is logged
/// once for each damaged text, however often the screen reads it.
/// </summary>
public sealed class ShopList(string key, string defaultText, string reader)
{
    private string? _warned;

    public string Key { get; } = key;

    public string DefaultText { get; } = defaultText;

    /// <summary>At least count entries.</summary>
    public bool[] Read(World world, int count)
    {
        ArgumentNullException.ThrowIfNull(world);
        var text = world.Prefs.GetString(Key, DefaultText);
        var pieces = text.Split(',');
        var flags = new bool[Math.Max(count, pieces.Length)];
        var damaged = false;
        for (var k = 0; k < pieces.Length; k++)
        {
            if (bool.TryParse(pieces[k].Trim(), out var flag))
            {
                flags[k] = flag;
            }
            else
            {
                damaged = true;
            }
        }

        if (damaged && text != _warned)
        {
            _warned = text;
            world.Log.Warning($"{reader}: the list under \"{Key}\" is damaged (\"{text}\"); its unreadable entries count as false.");
        }

        return flags;
    }

    public void Write(World world, IEnumerable<bool> flags)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Prefs.SetString(Key, JingTaiLei.FlagListText(flags));
    }

    /// <summary>The in-use list after choosing item k: only entry k true, as long as the list read.</summary>
    public static bool[] Chosen(bool[] inUse, int k)
    {
        ArgumentNullException.ThrowIfNull(inUse);
        return JingTaiLei.OnlyFlag(Math.Max(inUse.Length, k + 1), k);
    }
}
