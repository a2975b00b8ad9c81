using QiaoKuai.Engine;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Editor;

/// <summary>
/// The behaviour state of an object being edited, read and changed through the game's own behaviours: a record's
/// strings go into the behaviour with its SetZhi, the inspector changes fields, and GetZhi gives the new strings.
/// So the strings the editor writes are exactly those the game writes, and a record the editor never touched
/// keeps its strings as they were. The behaviours live on objects outside the world: nothing but SetZhi runs.
/// </summary>
public static class EditorStates
{
    /// <summary>The behaviour a record stands for, holding its state; null when the state does not read.</summary>
    public static T? Read<T>(EditorRecord record) where T : Behaviour, ISerialisableBehaviour, new()
    {
        ArgumentNullException.ThrowIfNull(record);
        var behaviour = new SceneObject("Probe").AddComponent<T>();
        if (record.State is not { } state)
        {
            return behaviour;
        }

        try
        {
            behaviour.SetZhi(state);
            return behaviour;
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>True when the record's state reads into a fresh behaviour of that class (or it has none yet).</summary>
    public static bool Reads(Type behaviour, EditorRecord record)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        ArgumentNullException.ThrowIfNull(record);
        if (record.State is not { } state)
        {
            return true;
        }

        var probe = (ISerialisableBehaviour)new SceneObject("Probe").AddComponent(behaviour);
        try
        {
            probe.SetZhi(state);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>The record after a change made to its behaviour; the record itself when its state does not read.</summary>
    public static EditorRecord Edit<T>(EditorRecord record, Action<T> change) where T : Behaviour, ISerialisableBehaviour, new()
    {
        ArgumentNullException.ThrowIfNull(change);
        if (Read<T>(record) is not { } behaviour)
        {
            return record;
        }

        change(behaviour);
        return record with { State = behaviour.GetZhi() };
    }

    /// <summary>Where the object's first record of the behaviour's class is, or -1.</summary>
    public static int IndexOf<T>(EditorNode node) where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.Records.FindIndex(r => Class_Piass.DuiBiString(Class_Piass.LeiMing(r.Class), typeof(T).Name));
    }

    /// <summary>The object's first behaviour of that class, holding the record's state; null without one, or when it does not read.</summary>
    public static T? Of<T>(EditorNode node) where T : Behaviour, ISerialisableBehaviour, new() =>
        IndexOf<T>(node) is var i and >= 0 ? Read<T>(node.Records[i]) : null;

    /// <summary>The records a freshly placed part carries: one per behaviour of its model whose state travels, in the model's order.</summary>
    public static List<EditorRecord> Defaults(SceneObject? original)
    {
        var records = new List<EditorRecord>();
        if (original is null)
        {
            return records;
        }

        foreach (var component in original.Components)
        {
            if (LevelBehaviours.ClassNameOf(component) is { } className && component is ISerialisableBehaviour state)
            {
                records.Add(new EditorRecord(className, state.GetZhi()));
            }
        }

        return records;
    }

    /// <summary>What an object's first record of the behaviour's class would be for a fresh part of its model.</summary>
    public static EditorRecord? Default<T>(SceneObject? original) where T : Behaviour =>
        Defaults(original).FirstOrDefault(r => Class_Piass.LeiMing(r.Class) == typeof(T).Name);
}
