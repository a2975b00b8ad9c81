using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Economy;

/// <summary>
/// One list of a shop (owned, or in use) as its screen reads and writes it: "true"/"false" joined by ",",
/// entry k for item k. A list shorter than the shop reads its missing entries as false; a damaged entry
/// reads as false, the others keep their values, so one bad entry costs nothing else. The damage is logged
/// once a run for each key, however often and by however many screens it is read.
/// An in-use list is read by <see cref="InUse"/> alone, everywhere: the shop's card, its stage and play agree.
/// </summary>
public sealed class ShopList(string key, string defaultText, string reader)
{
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

        if (damaged)
        {
            StoredValueWarnings.Once(world, Key, $"{reader}: the list under \"{Key}\" is damaged (\"{text}\"); its unreadable entries count as false.");
        }

        return flags;
    }

    /// <summary>
    /// The item in use: the first entry that reads true, item 0 when none does or the first true one lies past the
    /// items. The one answer for every reader of an in-use list.
    /// </summary>
    public int InUse(World world, int count)
    {
        var flags = Read(world, count);
        var k = Array.IndexOf(flags, true);
        return k >= 0 && k < count ? k : 0;
    }

    /// <summary>The in-use list as its readers show it: only <see cref="InUse"/> true.</summary>
    public bool[] ReadInUse(World world, int count)
    {
        var flags = new bool[Math.Max(count, 1)];
        flags[InUse(world, count)] = true;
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
