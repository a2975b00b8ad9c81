using System.Text;
using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Level;

/// 遍历 — the level exporter: walks an authored scene and writes it as an encrypted level file.
// Placed on an object whose children are the level's roots. Roots are numbered 0, 1, 2 … in child order and
// share their number with their direct children; anything deeper is not written. The file goes to
// byte/<GuangKa>.txt in the data folder, which must be writable where this runs (authoring, tools, tests).
public class BianLi : Behaviour
{
    /// <summary>The level file's name, without folder and extension.</summary>
    public string GuangKa = "V1";

    protected override void Awake() => DiTuJson();

    /// <summary>Walks, serialises, encrypts and saves, then reads the file back into the log as a check.</summary>
    public void DiTuJson()
    {
        var entries = ZuJian(SceneObject);
        if (!JingTaiLei.TryLevelRelativePath(GuangKa, out var relative, out var badName))
        {
            Log.Error($"{nameof(BianLi)}: {badName} Nothing is written.");
            return;
        }

        var path = JingTaiLei.JsonPath() + relative;
        try
        {
            JingTaiLei.SaveJson(path, BianMa(entries));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{nameof(BianLi)}: {path} could not be written: {ex.Message}");
            return;
        }

        try
        {
            var back = Class_Piass.Decrypt(path) ?? throw new IOException($"{path} is gone.");
            var text = Encoding.UTF8.GetString(back);
            Log.Debug(text);
            var again = LevelFile.ToJson(LevelFile.Parse(text));
            Log.Debug(again);
            if (again != text)
            {
                Log.Warning($"{nameof(BianLi)}: {path} does not read back as it was written.");
            }
        }
        catch (Exception ex) when (ex is IOException or LevelFileException or System.Security.Cryptography.CryptographicException)
        {
            Log.Error($"{nameof(BianLi)}: reading {path} back failed: {ex.Message}");
        }
    }

    /// <summary>
    /// The level file of these entries, as the exporter writes it: compact JSON in the file's member order,
    /// encrypted with the level key. Whoever writes level files (the exporter, the editor) writes these bytes.
    /// </summary>
    public static byte[] BianMa(IReadOnlyList<WuTiZu> entries) => JiaMi.EncryptPassword(LevelFile.ToJsonBytes(entries));

    /// <summary>The entries of the level under an exporter object: each child a root, with its direct children.</summary>
    public List<WuTiZu> ZuJian(SceneObject exporter)
    {
        ArgumentNullException.ThrowIfNull(exporter);
        var entries = new List<WuTiZu>();
        var group = 0;
        foreach (var root in exporter.Transform.Children)
        {
            entries.Add(BianLi1(new WuTiZu(FangKuai.Of(root.SceneObject), group), root.SceneObject));
            foreach (var child in root.Children)
            {
                entries.Add(BianLi1(new WuTiZu(FangKuai.Of(child.SceneObject), group), child.SceneObject));
            }

            group++;
        }

        return entries;
    }

    /// <summary>Fills an entry's behaviour records from an object: one per serialisable behaviour, in the order it carries them.</summary>
    public WuTiZu BianLi1(WuTiZu shu, SceneObject c2)
    {
        ArgumentNullException.ThrowIfNull(shu);
        ArgumentNullException.ThrowIfNull(c2);
        var records = new List<WuTiLei>();
        foreach (var component in c2.Components)
        {
            if (LevelBehaviours.ClassNameOf(component) is { } className)
            {
                World?.Log.Debug(c2.Name);
                records.Add(new WuTiLei(className, FanHuiFanFa(component, className)));
            }
        }

        shu.wuTiLei = [.. records];
        return shu;
    }

    /// <summary>
    /// The state of the first behaviour of that class on the component's object; none for trigger volumes
    /// and for classes whose state does not travel.
    /// </summary>
    public static string[]? FanHuiFanFa(Component c1, string t)
    {
        ArgumentNullException.ThrowIfNull(c1);
        var index = Class_Piass.ShiFouShiLei(t);
        if (index < 0 || index == Class_Piass.ChuFa)
        {
            return null;
        }

        return c1.SceneObject.GetComponent(c1.GetType()) is ISerialisableBehaviour first ? first.GetZhi() : null;
    }
}
