/*
 * Covers the vector arrays and floats that a world holds for its shaders. Most tests write through
 * RenderSettings.Of(world) and read back, checking length, contents and copying. The last one goes
 * through the static Shader calls, which act on whichever world is current.
 */
using System.Numerics;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.Engine.Tests.Rendering;

public class GlobalShaderValueTests
{
    /// <summary>
    /// Entry i has X = start + i and zeros elsewhere, so X alone tells which write an entry came
    /// from: Ramp(3, 10) gives 10, 11, 12.
    /// </summary>
    private static Vector4[] Ramp(int count, float start) => [.. Enumerable.Range(0, count).Select(i => new Vector4(start + i, 0, 0, 0))];

    [Theory]
    // first length, second length, expected contents (X of each entry)
    [InlineData(100, 3, new float[] { 10, 11, 12 }, 3)]
    [InlineData(3, 5, new float[] { 10, 11, 12 }, 3)]
    [InlineData(4, 4, new float[] { 10, 11, 12, 13 }, 4)]
    public void SetGlobalVectorArray_KeepsTheLengthOfItsFirstValue(int firstLength, int secondLength, float[] expectedFront, int front)
    {
        var settings = RenderSettings.Of(new World());
        // This first write fixes the array's length; the second can only replace entries within
        // it.
        settings.SetGlobalVectorArray("_Positions", Ramp(firstLength, 0));

        settings.SetGlobalVectorArray("_Positions", Ramp(secondLength, 10));

        var array = settings.GetGlobalVectorArray("_Positions");
        // With lengths 100 then 3, slots 0 to 2 become 10, 11, 12 and slots 3 to 99 keep their old
        // values. With 3 then 5, the entries 13 and 14 are dropped.
        Assert.Equal(firstLength, array.Length);
        Assert.Equal(expectedFront, array.Take(front).Select(v => v.X));
        // What the shorter value did not reach keeps the first value's entries.
        Assert.Equal(Enumerable.Range(front, firstLength - front).Select(i => (float)i), array.Skip(front).Select(v => v.X));
    }

    [Fact]
    public void SetGlobalVectorArray_WithThreePositionsOfAHundred_LeavesTheRestAtZero()
    {
        // The grass publisher's case: a hundred slots, three objects listed.
        var settings = RenderSettings.Of(new World());
        var positions = new Vector4[100];
        positions[0] = new Vector4(1, 2, 3, 0);
        positions[1] = new Vector4(4, 5, 6, 0);
        positions[2] = new Vector4(7, 8, 9, 0);

        settings.SetGlobalVectorArray(ShaderNames.Positions, positions);
        // The stored array stays a hundred long, so the number of slots in use has to travel as a
        // value of its own.
        settings.SetGlobalFloat(ShaderNames.PositionCount, 3);

        Assert.Equal(3f, settings.GetGlobalFloat(ShaderNames.PositionCount));
        var stored = settings.GlobalVectorArray(ShaderNames.Positions);
        Assert.Equal(100, stored.Length);
        Assert.Equal(new Vector4(7, 8, 9, 0), stored[2]);
        Assert.All(stored[3..].ToArray(), v => Assert.Equal(Vector4.Zero, v));
    }

    [Fact]
    public void GlobalVectorArrays_AreCopiedInAndOut()
    {
        var settings = RenderSettings.Of(new World());
        var mine = Ramp(4, 1);
        settings.SetGlobalVectorArray("a", mine);

        // One write goes to the caller's array after the set, the other to an array handed out by
        // a get. Neither may show in the next read.
        mine[0] = new Vector4(99);
        var read = settings.GetGlobalVectorArray("a");
        read[1] = new Vector4(99);

        Assert.Equal([1f, 2f, 3f, 4f], settings.GetGlobalVectorArray("a").Select(v => v.X));
    }

    [Fact]
    public void GlobalVectorArrays_OfUnknownNamesReadEmpty_AndEmptyOnesDoNotFixALength()
    {
        var settings = RenderSettings.Of(new World());

        // If this empty write fixed the length at zero, the five entries that follow would be cut
        // to nothing.
        settings.SetGlobalVectorArray("late", ReadOnlySpan<Vector4>.Empty);
        settings.SetGlobalVectorArray("late", Ramp(5, 0));

        Assert.Empty(settings.GetGlobalVectorArray("never"));
        Assert.Equal(5, settings.GetGlobalVectorArray("late").Length);
        Assert.True(settings.HasGlobal("late"));
    }

    [Fact]
    public void GlobalVectorArrays_AreCutToTheLongestAShaderTakes()
    {
        var settings = RenderSettings.Of(new World());

        // The length here has to exceed MaxGlobalArrayLength. If the limit is raised past 5000,
        // nothing gets cut and the comparison below fails, so this number must grow with it.
        settings.SetGlobalVectorArray("big", Ramp(5000, 0));

        Assert.Equal(RenderSettings.MaxGlobalArrayLength, settings.GetGlobalVectorArray("big").Length);
    }

    [Fact]
    public void ShaderGlobals_BelongToTheCurrentWorld()
    {
        var first = new World();
        var second = new World();
        // MakeCurrent lasts until its scope is disposed, and the static Shader calls inside the
        // block land in that world.
        using (first.MakeCurrent())
        {
            Shader.SetGlobalVectorArray(ShaderNames.Positions, Ramp(2, 1));
            Shader.SetGlobalVectorArray("list", new List<Vector4> { new(5) });
        }

        using (second.MakeCurrent())
        {
            Assert.Empty(Shader.GetGlobalVectorArray(ShaderNames.Positions));
        }

        // Read after both scopes have closed: the values stay with the world they were written to,
        // and Of must find the same settings again.
        Assert.Equal([1f, 2f], RenderSettings.Of(first).GetGlobalVectorArray(ShaderNames.Positions).Select(v => v.X));
        Assert.Equal(new Vector4(5), RenderSettings.Of(first).GetGlobalVectorArray("list")[0]);
    }
}
