using System.Collections.Concurrent;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Level;

/// 类判断 — the table of serialisable behaviour classes, name comparison and level-file reading helpers.
public static class Class_Piass
{
    public const int KaiGuanKongZhiID = 0;
    public const int WuTiYIDongXiaoGuo = 1;
    public const int KaiGuanShiJian = 2;
    public const int ChuFa = 3;
    public const int ChuanSongClass = 4;
    public const int BaoShi = 5;

    /// <summary>The classes whose state travels in level files, by index (from <see cref="MechanicKinds.All"/>).</summary>
    public static IReadOnlyList<string> SerialisableClasses { get; } = [.. MechanicKinds.All.Select(k => k.ClassName)];

    // Pure function of the game assembly, so it may be shared between worlds.
    private static readonly ConcurrentDictionary<string, System.Type?> BehaviourTypes = new(StringComparer.Ordinal);

    /// <summary>
    /// The index of a serialisable behaviour class by its simple name, or -1. Works by name, so level data can
    /// be read before (or without) the behaviour classes; a namespace or an assembly qualifier is ignored.
    /// </summary>
    public static int ShiFouShiLei(string? type)
    {
        if (type is null)
        {
            return -1;
        }

        var name = LeiMing(type);
        for (var i = 0; i < SerialisableClasses.Count; i++)
        {
            if (string.Equals(SerialisableClasses[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public static int ShiFouShiLei(System.Type? type) => ShiFouShiLei(type?.Name);

    public static int ShiFouShiLei(Component? behaviour) => ShiFouShiLei(behaviour?.GetType());

    /// <summary>The simple class name of a type text: "NS.KaiGuanShiJian, QiaoKuai.Game, Version=…" gives "KaiGuanShiJian".</summary>
    public static string LeiMing(string type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var comma = type.IndexOf(',', StringComparison.Ordinal);
        var name = (comma >= 0 ? type[..comma] : type).Trim();
        var dot = name.LastIndexOf('.');
        return dot >= 0 ? name[(dot + 1)..] : name;
    }

    /// <summary>
    /// The game's behaviour class of that simple name that can carry level state, or null when there is none
    /// (a class listed in the table that is not part of this build, or any other name).
    /// </summary>
    public static System.Type? FindBehaviourType(string type) =>
        BehaviourTypes.GetOrAdd(LeiMing(type), static name =>
            typeof(Class_Piass).Assembly.GetTypes().FirstOrDefault(t =>
                t.Name == name && !t.IsAbstract && typeof(Behaviour).IsAssignableFrom(t) && typeof(ISerialisableBehaviour).IsAssignableFrom(t)));

    /// <summary>
    /// True when String1, with a "(Clone)" cut at its first "(" or else a numbered suffix cut at its first " (",
    /// equals String2 exactly. String2 is taken as it is.
    /// </summary>
    public static bool DuiBiString(string? String1, string? String2)
    {
        if (String1 is not null)
        {
            if (String1.Contains("(Clone)", StringComparison.Ordinal))
            {
                String1 = String1[..String1.IndexOf('(', StringComparison.Ordinal)];
            }
            else
            {
                var cut = String1.IndexOf(" (", StringComparison.Ordinal);
                if (cut >= 0)
                {
                    String1 = String1[..cut];
                }
            }
        }

        return string.Equals(String1, String2, StringComparison.Ordinal);
    }

    /// <summary>Reads a vector state string "(x, y, z)"; pieces after the third are ignored.</summary>
    public static Vector3 SZuanV(string s) => StateText.ParseVector(s);

    /// <summary>A file's whole contents decrypted with the level key, or null (silently) when there is no such file.</summary>
    public static byte[]? Decrypt(string fileName) =>
        File.Exists(fileName) ? JiaMi.Decrypt(File.ReadAllBytes(fileName), GameSettings.Current.LevelKey) : null;
}
