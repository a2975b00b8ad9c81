using System.Collections;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Level;

/// 反遍历 — the level builder: fetches, decrypts and parses a level file and builds it one group per frame.
// A group is a root placed under the builder object and then its children under the root; each step finishes
// one group and creates the next root, so a level of N groups is done N + 1 frames after the fetch is seen
// to be done. The hand-over order (overlay, built flag, character, camera, bus) is what the play screens,
// the start countdown and the switch network rely on.
public class FanBianLi : Behaviour
{
    /// <summary>What the player sees when a level cannot be built.</summary>
    public const string LoadFailedToast = "关卡加载失败";

    /// <summary>The wait between groups: any positive span, so each group gets a frame of its own.</summary>
    public const float GroupWait = 0.0005f;

    /// <summary>The fixed children the file only moves; they are found under the parent, never cloned.</summary>
    public static IReadOnlyList<string> FixedChildren { get; } = ["Cube", "MobileMaleFreeSimpleMovement1", "DiBan", "Brasko_Door"];

    /// <summary>Set up in the template; the builder does not read it.</summary>
    public SceneObject? MoKuai;

    public JiaoSheXuanZhe? jiaoSheXuanZhe;

    /// <summary>The play camera, started once the level is built.</summary>
    public ZhuCamera? zhuCamera;

    /// <summary>Entry 0: an object inside the template, moved in place. Entries 1 and up: model templates, cloned.</summary>
    public List<SceneObject?> YuZhiTi = [];

    /// <summary>Only entry 0 is used: switched on at creation.</summary>
    public SceneObject?[] UI = [];

    /// <summary>The level file name: "V" here, the level number appended at creation.</summary>
    public string s = "V";

    private ShuJuCuLi? _state;

    // A level file given by the play state instead of level GuanShu, read at creation like the number.
    private LevelFileRef? _given;

    // The entry being built, so an error names the entry itself and not its group's root.
    private int _entry = -1;

    /// <summary>The level file's fetch once started, for hosts and tools that wait for it.</summary>
    public FetchRequest? Fetch { get; private set; }

    /// <summary>How many groups have been finished so far.</summary>
    public int GroupsBuilt { get; private set; }

    /// <summary>How many groups the level has, once its file is read; 0 before.</summary>
    public int GroupCount { get; private set; }

    /// <summary>Why the level could not be built, once it could not; null while building and once built.</summary>
    public string? Failure { get; private set; }

    /// <summary>The level could not be built; the loading overlay says so and offers the way back.</summary>
    public bool Failed => Failure is not null;

    protected override void Awake()
    {
        // Play runs at the player's game speed (100 % unless an assist slows it), and a new run has used no assists yet.
        var access = AccessSettings.Of(TheWorld);
        Time.TimeScale = access.PlaySpeed;
        access.BeginRun();
        _state = TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>();
        if (_state is null)
        {
            Fail($"{nameof(FanBianLi)}: no scene object tagged \"{JingTaiLei.GlobalTag}\" carries the play state; nothing is built.");
            return;
        }

        _given = _state.GivenLevel;
        s = _given is { } given ? given.FileName : s + _state.GuanShu.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (UI.Length > 0)
        {
            UI[0]?.SetActive(true);
        }

        _state.SceneObject.Transform.Find("Canvas")?.SceneObject.SetActive(true);
        _state.ChushiHua_bool = false;
        StartTask(BianLi_XC(), nameof(BianLi_XC));
    }

    private IEnumerator BianLi_XC()
    {
        var wait = new WaitForSeconds(GroupWait);
        Log.Debug("222");
        var folder = _given?.Folder ?? TheWorld.Data;
        string relative;
        if (_given is { } given)
        {
            relative = given.RelativePath;
        }
        else if (!JingTaiLei.TryLevelRelativePath(s, out relative, out var badName))
        {
            Fail(badName);
            yield break;
        }

        Log.Debug(folder.Root.Replace('\\', '/').TrimEnd('/') + "/" + relative);
        var fetch = folder.Fetch(relative);
        Fetch = fetch;
        yield return null;

        while (!fetch.IsDone)
        {
            Log.Debug("进度" + fetch.Progress.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return null;
        }

        if (fetch.Bytes is not { } bytes)
        {
            Fail(folder.Exists(relative)
                ? $"Level file {relative} could not be read: {fetch.Error}"
                : $"{JingTaiLei.MissingFileMessage} {relative}");
            yield break;
        }

        yield return wait;

        if (Read(bytes) is not { } entries)
        {
            yield break;
        }

        GroupCount = CountGroups(entries);

        var i = 0;
        while (true)
        {
            if (i >= entries.Length)
            {
                WanCheng();
                yield break;
            }

            var group = entries[i].guangXi;
            var first = i;
            SceneObject? root = null;
            _entry = first;
            if (!Guarded(entries, () => root = MoXingChuShiHua(entries[first].fangKuais!, Transform)))
            {
                yield break;
            }

            yield return wait;

            if (!Guarded(entries, () => i = FinishGroup(entries, first, group, root)))
            {
                yield break;
            }

            GroupsBuilt++;
        }
    }

    /// <summary>Restores the root's records, then creates and restores its children; returns the next group's first entry.</summary>
    private int FinishGroup(WuTiZu[] entries, int first, int group, SceneObject? root)
    {
        _entry = first;
        if (root is null)
        {
            SkippedRecords(entries[first], first);
        }
        else
        {
            Restore(entries[first], root);
        }

        var i = first + 1;
        for (; i < entries.Length && entries[i].guangXi == group; i++)
        {
            _entry = i;
            if (root is null)
            {
                // Nothing to put the child under: the rest of the level is kept intact instead.
                Log.Warning($"{nameof(FanBianLi)}: entry {i} ({entries[i].fangKuais?.name}) has no root object of its own to go under; skipped.");
                continue;
            }

            if (MoXingChuShiHua(entries[i].fangKuais!, root.Transform) is { } child)
            {
                Restore(entries[i], child);
            }
            else
            {
                SkippedRecords(entries[i], i);
            }
        }

        return i;
    }

    private void SkippedRecords(WuTiZu entry, int index)
    {
        if (entry.wuTiLei is { Length: > 0 })
        {
            Log.Warning($"{nameof(FanBianLi)}: entry {index} ({entry.fangKuais?.name}) has no object of its own to hold its behaviour records; skipped.");
        }
    }

    private void Restore(WuTiZu entry, SceneObject target)
    {
        var records = entry.wuTiLei ?? [];
        for (var k = 0; k < records.Length; k++)
        {
            try
            {
                ClassChuShiHua(records[k], target);
            }
            catch (Exception ex) when (ex is not BuildException)
            {
                // A state string the behaviour refuses: say which record it was, and what was wrong with it.
                var what = ex is FormatException or ArgumentException ? ex.Message : $"{ex.GetType().Name}: {ex.Message}";
                throw new BuildException($"behaviour record {k} ({records[k].type}): {what}", ex);
            }
        }
    }

    private bool Guarded(WuTiZu[] entries, Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception ex)
        {
            var what = ex is BuildException ? ex.Message : $"{ex.GetType().Name}: {ex.Message}";
            Fail($"{nameof(FanBianLi)}: building entry {_entry} ({NameOf(entries, _entry)}) of {s} failed: {what}");
            return false;
        }
    }

    private static string NameOf(WuTiZu[] entries, int index) =>
        index >= 0 && index < entries.Length ? entries[index].fangKuais?.name ?? "" : "";

    /// <summary>A record that could not be restored, already described.</summary>
    private sealed class BuildException(string message, Exception inner) : Exception(message, inner);

    /// <summary>Decrypts, logs and parses the file; null (logged, toast) when it is not a level.</summary>
    private WuTiZu[]? Read(byte[] bytes)
    {
        byte[] plain;
        try
        {
            plain = JingTaiLei.Decrypt(bytes);
        }
        catch (CryptographicException ex)
        {
            Fail($"Level file {s} does not decrypt (damaged, or written with another key): {ex.Message}");
            return null;
        }

        // The whole text is the builder's diagnostic: tens of kilobytes, so only made when it is kept.
        if (Log.IsEnabled(Engine.Diagnostics.LogLevel.Debug))
        {
            Log.Debug(Encoding.UTF8.GetString(plain));
        }

        try
        {
            return LevelFile.Parse((ReadOnlyMemory<byte>)plain);
        }
        catch (LevelFileException ex)
        {
            Fail($"Level file {s}: {ex.Message}");
            return null;
        }
    }

    /// <summary>The hand-over, in this order: overlay down, built flag, character, camera, then the bus.</summary>
    private void WanCheng()
    {
        _state!.JiaZaiJieMian();
        _state.ChushiHua_bool = true;
        if (jiaoSheXuanZhe is not null)
        {
            try
            {
                jiaoSheXuanZhe.RenWuChuShi();
            }
            catch (Exception ex)
            {
                // The camera and the switches still have to start.
                Log.Error($"{nameof(FanBianLi)}: showing the character failed: {ex.Message}");
            }
        }

        zhuCamera?.QiDong();
        PublishSubscribeSystem.Instance.Publish(XiaoXi.WangCheng_ChangJing);
    }

    /// <summary>A group is a run of entries with the same group number, as the build walks them.</summary>
    private static int CountGroups(WuTiZu[] entries)
    {
        var groups = 0;
        for (var i = 0; i < entries.Length; i++)
        {
            if (i == 0 || entries[i].guangXi != entries[i - 1].guangXi)
            {
                groups++;
            }
        }

        return groups;
    }

    private void Fail(string message)
    {
        Failure = message;
        Log.Error(message);
        SuiJiShu.MakeToast(LoadFailedToast);
    }

    /// <summary>
    /// Finds or creates the object of one record under a parent and applies the record to it: the template's own
    /// entry 0 is moved, the fixed children are found and moved (returning nothing), a named template is cloned.
    /// </summary>
    public SceneObject? MoXingChuShiHua(FangKuai fangKuais, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(fangKuais);
        ArgumentNullException.ThrowIfNull(parent);
        var name = fangKuais.name;
        if (YuZhiTi.Count > 0 && YuZhiTi[0] is { } own && Class_Piass.DuiBiString(name, own.Name))
        {
            FuZhi(own, fangKuais);
            return own;
        }

        foreach (var fixedName in FixedChildren)
        {
            if (Class_Piass.DuiBiString(name, fixedName))
            {
                if (parent.Find(fixedName) is { } found)
                {
                    if (fixedName == "MobileMaleFreeSimpleMovement1")
                    {
                        FuZhi1(found.SceneObject, fangKuais);
                    }
                    else
                    {
                        FuZhi(found.SceneObject, fangKuais);
                    }
                }
                else
                {
                    Log.Warning($"{nameof(FanBianLi)}: {parent.SceneObject.Name} has no child {fixedName}; the entry is skipped.");
                }

                return null;
            }
        }

        for (var k = 1; k < YuZhiTi.Count; k++)
        {
            if (YuZhiTi[k] is { } template && Class_Piass.DuiBiString(name, template.Name))
            {
                var clone = Instantiate(template, parent);
                FuZhi(clone, fangKuais);
                return clone;
            }
        }

        // A template's own child, written along with it, is already there in the clone.
        if (parent.Find(name) is null)
        {
            Log.Warning($"{nameof(FanBianLi)}: no template is named {name}; the entry creates nothing.");
        }

        return null;
    }

    /// <summary>World position, world rotation, local scale, own active flag, tag.</summary>
    public static void FuZhi(SceneObject target, FangKuai fangKuais)
    {
        FuZhi1(target, fangKuais);
        target.Tag = fangKuais.tag;
    }

    /// <summary>As <see cref="FuZhi(SceneObject, FangKuai)"/> without the tag.</summary>
    public static void FuZhi1(SceneObject target, FangKuai fangKuais)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(fangKuais);
        target.Transform.Position = fangKuais.position;
        target.Transform.Rotation = fangKuais.rotation;
        target.Transform.LocalScale = fangKuais.localScale;
        target.SetActive(fangKuais.setActive);
    }

    /// <summary>
    /// Attaches the record's behaviour where the object has none of that class, then hands it the stored
    /// state. Unknown classes, trigger volumes (which come with their template) and records without state
    /// are left alone.
    /// </summary>
    public void ClassChuShiHua(WuTiLei wuTiLei, SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(wuTiLei);
        ArgumentNullException.ThrowIfNull(target);
        var index = Class_Piass.ShiFouShiLei(wuTiLei.type);
        if (index < 0)
        {
            Log.Warning($"{nameof(FanBianLi)}: {Where(target)}: \"{wuTiLei.type}\" is no behaviour class whose state travels in level files; its record is skipped.");
            return;
        }

        if (index == Class_Piass.ChuFa || wuTiLei.shuJu is null)
        {
            return;
        }

        if (LevelBehaviours.TypeOf(wuTiLei.type) is null)
        {
            Log.Warning($"{nameof(FanBianLi)}: {Where(target)}: this build has no behaviour {wuTiLei.type}; its record is skipped.");
            return;
        }

        if (PanDuanShiFouCunZai(wuTiLei, target))
        {
            target.AddComponent(LevelBehaviours.TypeOf(wuTiLei.type)!);
        }

        FuZhi(wuTiLei, target);
    }

    private string Where(SceneObject target) => _entry >= 0 ? $"entry {_entry} ({target.Name})" : target.Name;

    /// <summary>True when the object carries no behaviour of the record's class.</summary>
    public static bool PanDuanShiFouCunZai(WuTiLei wuTiLei, SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(wuTiLei);
        ArgumentNullException.ThrowIfNull(target);
        return LevelBehaviours.TypeOf(wuTiLei.type) is not { } type || target.GetComponent(type) is null;
    }

    /// <summary>Hands the record's state to the object's first behaviour of that class.</summary>
    public static void FuZhi(WuTiLei wuTiLei, SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(wuTiLei);
        ArgumentNullException.ThrowIfNull(target);
        if (wuTiLei.shuJu is { } state && LevelBehaviours.TypeOf(wuTiLei.type) is { } type
            && target.GetComponent(type) is ISerialisableBehaviour behaviour)
        {
            behaviour.SetZhi(state);
        }
    }

    /// <summary>Members 0, 1 and 2 of a JSON value as a vector.</summary>
    public static Vector3 GetVec3ByString(JsonElement value) => LevelFile.ReadVector(value);

    /// <summary>Members 0 to 3 of a JSON value as a quaternion.</summary>
    public static Quaternion GetQuaByString(JsonElement value) => LevelFile.ReadQuaternion(value);
}
