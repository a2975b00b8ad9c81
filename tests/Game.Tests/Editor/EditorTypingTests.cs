/*
 * Types coordinates into the inspector and checks what moves, what is refused and how many undo
 * steps result. The first test goes the whole way through the screen, with Field finding the text
 * box and Click making the script line that taps it; the next two call TypePosition directly, with
 * 0 for X and 1 for Y. The last checks ReadNumber's parsing alone.
 */
using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Editor;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>Numbers typed into the inspector: the selection's place and a waypoint's, each one change.</summary>
public sealed class EditorTypingTests
{
    /// <summary>
    /// Inactive views are searched too, but the field itself must be showing; First throws if none
    /// is.
    /// </summary>
    private static TextField Field(EditorWorld w, string axis) =>
        w.World.FindObjectOfType<EditorView>(includeInactive: true)!.SceneObject.SelfAndDescendants()
            .First(o => o.Name == "ZuoBiao" + axis && o.ActiveInHierarchy).GetComponent<TextField>()!;

    private static string Click(TextField field)
    {
        // The tap goes to the middle of the field's rectangle on the screen. Invariant culture
        // keeps a decimal point in the script whatever the machine's language, and the closing
        // newline lets more script lines follow.
        var at = ((RectTransform)field.Transform).GetScreenRect().Center;
        return string.Create(CultureInfo.InvariantCulture, $"+0.1 tap {at.X} {at.Y}\n");
    }

    [Fact]
    public void ACoordinateTypedOverTheField_MovesTheWholeSelection_AsOneChange()
    {
        using var w = new EditorWorld();
        var a = w.Session.Place(new Vector3(-2, 0, 0), ModelTemplates.DiZhuan)!;
        var b = w.Session.Place(new Vector3(2, 0, 1), ModelTemplates.MuKuai)!;
        // With both blocks selected the field shows the X of a, the first one selected.
        w.Session.Select(a.Id);
        w.Editor.ToggleSelected(b.Id);
        w.Tick(2);
        var x = Field(w, "X");
        Assert.Equal("-2", x.Value);

        var steps = w.Session.History.UndoCount;
        // The W typed into the field is a letter of the number's text, not a step of the cursor.
        var cursor = w.Session.Cursor;
        // The two Backspaces clear "-2", and "7,5" is read as 7.5. That moves a by 9.5, and b by
        // the same amount, from 2 to 11.5.
        w.Play(Click(x) + "+0.1 key press Backspace\n+0.1 key press Backspace\n+0.1 type 7,5\n+0.1 key press W\n+0.1 key press Return\n");
        Assert.Equal(new Vector3(7.5f, 0, 0), a.Position);
        Assert.Equal(new Vector3(11.5f, 0, 1), b.Position);
        Assert.Equal(steps + 1, w.Session.History.UndoCount);
        Assert.Equal(cursor, w.Session.Cursor);
        Assert.Equal("7.5", x.Value);

        // A single undo has to bring both blocks back, since the typing was one change.
        w.Session.Undo();
        Assert.Equal((new Vector3(-2, 0, 0), new Vector3(2, 0, 1)), (w.Session.Level.Find(a.Id)!.Value.Node.Position, w.Session.Level.Find(b.Id)!.Value.Node.Position));
    }

    /// <summary>
    /// "1e999" has the form of a number but is too large for a float, and is refused like plain
    /// letters.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1e999")]
    public void WhatIsNoNumber_ChangesNothing_AndTheFieldShowsThePlaceAgain(string typed)
    {
        using var w = new EditorWorld();
        var a = w.Session.Place(new Vector3(3, 0, 0), ModelTemplates.DiZhuan)!;
        w.Tick(2);
        var steps = w.Session.History.UndoCount;
        Assert.False(w.Editor.TypePosition(0, typed));
        w.Tick();
        Assert.Equal(new Vector3(3, 0, 0), a.Position);
        Assert.Equal(steps, w.Session.History.UndoCount);
        Assert.Equal("3", Field(w, "X").Value);
        Assert.Contains("数字", w.Session.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AWaypointsCoordinate_MovesThatWaypointAlone_AndStaysInsideTheLimits()
    {
        using var w = new EditorWorld();
        var block = w.Session.Place(Vector3.Zero, MechanicTemplates.YiDongBan)!;
        w.Session.AddWaypoint();
        // The new waypoint must be selected, because TypePosition moves the selected waypoint if
        // there is one and the block otherwise.
        Assert.True(w.Session.Selection.Waypoint >= 0);
        var k = w.Session.Selection.Waypoint;
        var before = w.Session.WaypointWorld(block, k)!.Value;

        Assert.True(w.Editor.TypePosition(1, "4"));
        Assert.Equal(before with { Y = 4 }, w.Session.WaypointWorld(block, k));
        Assert.Equal(Vector3.Zero, block.Position);

        // A number past the level's limits lands on them, as every other way of moving does.
        w.Editor.TypePosition(0, "99999999");
        // The range asks for a far move that stays within the limit, not for the exact limit.
        Assert.InRange(w.Session.WaypointWorld(block, k)!.Value.X, 100f, LevelLimits.MaxCoordinate);
    }

    /// <summary>
    /// A comma counts as the decimal point, spaces around the number are ignored, and the third
    /// case starts with the typographic minus sign instead of a hyphen. "NaN" gives null although
    /// .NET's own float parsing accepts it.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData(" -2 ", -2f)]
    [InlineData("−3,25", -3.25f)]
    [InlineData("+4", 4f)]
    [InlineData("NaN", null)]
    [InlineData("1.2.3", null)]
    public void ReadNumber_TakesTheWaysNumbersAreTyped(string typed, float? expected) =>
        Assert.Equal(expected, LevelEditor.ReadNumber(typed));
}
