/*
 * Holds the table MechanicKinds.All to the game assembly, the templates and the level editor. One
 * test compares the whole table with the classes found by reflection; the two theories run once
 * per class name from Kinds, look the row up through Kind, and check its template, type, names and
 * inspector section in use.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Tests.Editor;

namespace QiaoKuai.Game.Tests.Mechanics;

/// <summary>Every mechanic the game ships with saved state, held against its one line in <see cref="MechanicKinds"/>.</summary>
public class MechanicKindsTests
{
    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (var k in MechanicKinds.All) data.Add(k.ClassName);
        return data;
    }

    private static MechanicKind Kind(string className) => MechanicKinds.All.Single(k => k.ClassName == className);

    [Fact]
    public void EveryShippedClassWithSavedState_HasExactlyOneLine_AtItsIndex()
    {
        // Reflection supplies the expected list: a new concrete Behaviour with saved state in this
        // assembly fails here until it has a row. Both sides are sorted, so only missing, extra or
        // repeated names matter.
        var shipped = typeof(MechanicKinds).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(Behaviour).IsAssignableFrom(t) && typeof(ISerialisableBehaviour).IsAssignableFrom(t))
            .Select(t => t.Name).Order(StringComparer.Ordinal);
        Assert.Equal(shipped, MechanicKinds.All.Select(k => k.ClassName).Order(StringComparer.Ordinal));
        // Index must equal the position in All, counted from 0. Behaviours write that number as
        // their first state string, so moving a row changes what saved strings mean.
        Assert.Equal(Enumerable.Range(0, MechanicKinds.All.Count), MechanicKinds.All.Select(k => k.Index));
        Assert.Equal(MechanicKinds.All.Select(k => k.ClassName), Class_Piass.SerialisableClasses);
        Assert.Equal(MechanicKinds.All.Count, MechanicKinds.All.Select(k => k.InspectorSection).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AMechanic_IsFoundByItsName_CarriedByItsTemplate_AndNamedInTheEditor(string className)
    {
        var kind = Kind(className);
        Assert.Equal(kind.Index, Class_Piass.ShiFouShiLei(className));
        Assert.Equal(kind.Behaviour, Class_Piass.FindBehaviourType(className));
        Assert.Contains(MechanicTemplates.All, t => t.Name == kind.Template);
        Assert.Equal(kind.EditorName, LevelParts.DisplayName(kind.Template));

        using var editor = new EditorWorld();
        var original = editor.Session.OriginalOf(kind.Template);
        Assert.NotNull(original);
        // Compares exact types, so a subclass of the row's behaviour on the template would not
        // count.
        Assert.Contains(original.GetComponentsInChildren<Component>(includeInactive: true), c => c.GetType() == kind.Behaviour);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AMechanicPlacedInTheEditor_OpensItsOwnInspectorSection(string className)
    {
        var kind = Kind(className);
        using var editor = new EditorWorld();
        var node = editor.Session.Place(new Vector3(2f, 0f, 2f), kind.Template);
        Assert.NotNull(node);
        editor.Session.Select(node.Id);
        Assert.Equal(kind.InspectorSection, editor.Editor.StateKind);
    }
}
