using System.Globalization;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Storage;

namespace QiaoKuai.Game.Foundation;

// This part: the wallet accessors and the text forms of saved flag lists and dates.
public static partial class JingTaiLei
{
    /// <summary>Tag of the global scene object that carries the play state.</summary>
    public const string GlobalTag = "QuangJu";

    private static IPreferenceStore Prefs => World.Current.Prefs;

    /// <summary>Money in the wallet; a negative sum saved reads as none (said once).</summary>
    public static int GetQian() => ReadCount(World.Current, SavedKeys.Money, 0, int.MaxValue);

    /// <summary>
    /// A saved count within its range: a value outside reads as the nearest end, with a warning once a run, and
    /// the stored value is left until the next write replaces it. A hand-edited -1000 so never pays on from -999.
    /// </summary>
    public static int ReadCount(World world, string key, int min, int max, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        var stored = world.Prefs.GetInt(key, defaultValue);
        var count = Math.Clamp(stored, min, max);
        if (count != stored)
        {
            StoredValueWarnings.Once(world, key, string.Create(CultureInfo.InvariantCulture,
                $"The saved count \"{key}\" holds {stored}, outside {min} … {max}; it counts as {count}."));
        }

        return count;
    }

    /// <summary>
    /// Stores the wallet and raises the money-changed flag for the money displays. The store comes first so
    /// the money is kept even if the play state cannot be found; the flag goes up even when nothing changed.
    /// </summary>
    public static void SetQian(int i)
    {
        Prefs.SetInt(SavedKeys.Money, i);
        GetBool()[0] = true;
    }

    /// <summary>The play state's event flags, the array itself: callers raise and lower its elements in place.</summary>
    public static bool[] GetBool()
    {
        var global = World.Current.FindWithTag(GlobalTag)
            ?? throw new InvalidOperationException($"No scene object tagged \"{GlobalTag}\" holds the play state.");
        var state = global.GetComponent<IEventFlags>()
            ?? throw new InvalidOperationException($"The scene object tagged \"{GlobalTag}\" has no ShuJuCuLi.");
        return state.GetBool();
    }

    // ---- flag lists: "true"/"false" joined by "," ----

    /// <summary>
    /// Reads a flag list with the reader's default. Its length is whatever the stored text holds, which may
    /// differ from the default's (the shops share the keys with lists of 5 and 8 entries).
    /// </summary>
    public static bool[] ReadFlagList(string key, string defaultText) => ParseFlagList(Prefs.GetString(key, defaultText));

    /// <summary>Each entry parsed as a bool, case ignored; a damaged entry throws <see cref="FormatException"/>.</summary>
    public static bool[] ParseFlagList(string text) => [.. text.Split(',').Select(bool.Parse)];

    /// <summary>Writers always use lower case.</summary>
    public static string FlagListText(IEnumerable<bool> flags) => string.Join(",", flags.Select(f => f ? "true" : "false"));

    public static void WriteFlagList(string key, IEnumerable<bool> flags) => Prefs.SetString(key, FlagListText(flags));

    /// <summary>A list of count entries where only entry index is true: the in-use list after a choice.</summary>
    public static bool[] OnlyFlag(int count, int index)
    {
        var flags = new bool[count];
        if (index >= 0 && index < count)
        {
            flags[index] = true;
        }

        return flags;
    }

    // ---- date-times: one invariant text form, whatever the culture ----

    /// <summary>
    /// The text form dates are written in: the same in every culture, so a save made under one language reads
    /// back under another.
    /// </summary>
    public const string DateTimeFormat = "yyyy-MM-dd'T'HH:mm:ss";

    /// <summary>The text form a stored date-time takes.</summary>
    public static string DateTimeText(DateTime value) => value.ToString(DateTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stored date-time: the invariant form, else the current culture's own form (saves written before
    /// the invariant form). False when the text is neither.
    /// </summary>
    public static bool TryParseDateTime(string? text, out DateTime value)
    {
        value = DateTime.MinValue;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        return DateTime.TryParseExact(text, DateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out value)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value);
    }

    /// <summary>
    /// A missing key reads as the smallest date-time, which stands for never. So does text that does not read
    /// (damaged, or written in a culture no longer in use): a warning says so, and the stored text is left as it
    /// is until the next write replaces it.
    /// </summary>
    public static DateTime ReadDateTime(string key)
    {
        if (!Prefs.HasKey(key))
        {
            return DateTime.MinValue;
        }

        var text = Prefs.GetString(key, "");
        if (!TryParseDateTime(text, out var value))
        {
            StoredValueWarnings.Once(World.Current, key, $"The saved date \"{key}\" does not read (\"{Printable(text)}\"); it counts as never.");
            return DateTime.MinValue;
        }

        // A clock once set far ahead (a sign-in in 2099) must not lock the rewards until then: a date more than a
        // day ahead counts as now, and is written so, so no lock-out outlasts a day.
        var now = LocalClock.Now(World.Current);
        if (value > now.AddDays(1))
        {
            World.Current.Log.Warning($"The saved date \"{key}\" ({DateTimeText(value)}) lies more than a day ahead of the clock ({DateTimeText(now)}); it counts as now.");
            WriteDateTime(key, now);
            return now;
        }

        return value;
    }

    public static void WriteDateTime(string key, DateTime value) => Prefs.SetString(key, DateTimeText(value));

    /// <summary>Same calendar day: year, month and day equal, the time of day ignored.</summary>
    public static bool IsOneDay(DateTime t1, DateTime t2) => t1.Year == t2.Year && t1.Month == t2.Month && t1.Day == t2.Day;

    /// <summary>Weekday numbered Monday 1 to Sunday 7.</summary>
    public static int WeekdayNumber(DateTime t) => t.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)t.DayOfWeek;

    /// <summary>The Monday of t's week, keeping t's time of day.</summary>
    public static DateTime GetMonday(DateTime t)
    {
        var back = WeekdayNumber(t) - 1;
        // The smallest date-time is itself a Monday, so this never steps below it.
        return back == 0 ? t : t.AddDays(-back);
    }

    /// <summary>Both fall in the same Monday-based week.</summary>
    public static bool IsSameWeek(DateTime t1, DateTime t2) => IsOneDay(GetMonday(t1), GetMonday(t2));
}
