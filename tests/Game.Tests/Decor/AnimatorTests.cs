/*
 * Steps small worlds frame by frame and checks what each ambient animator leaves behind: shader
 * globals, mesh vertices, light intensity, transforms or texture offsets. On builds and spawns the
 * object that carries the animator, the test then sets the animator's fields, and only after that
 * does it tick, so the first frame already sees those values. A plain Tick is a sixtieth of a
 * second; tests about frame rate pass their own step. Where motion is a function of time, the
 * expected value is worked out again from the world's scaled clock rather than from a count of
 * frames.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Tests.Mechanics;

namespace QiaoKuai.Game.Tests.Decor;

/// <summary>The ambient animators' motion over stepped frames of game time.</summary>
public class AnimatorTests
{
    /// <summary>
    /// Runs dress before the behaviour is added and the object spawned, so the mesh, light or
    /// renderer the behaviour works on is already there when it starts.
    /// </summary>
    private static T On<T>(MechWorld w, Vector3 at = default, Action<SceneObject>? dress = null) where T : Behaviour, new()
    {
        var o = new SceneObject(typeof(T).Name);
        dress?.Invoke(o);
        var behaviour = o.AddComponent<T>();
        w.Spawn(o, at);
        return behaviour;
    }

    [Fact]
    public void Cao_WithThreeObjects_SendsACountOf3_AndLeavesTheOtherEntriesZero()
    {
        using var w = new MechWorld();
        var a = w.Empty("A", position: new Vector3(1f, 2f, 3f));
        var b = w.Empty("B", position: new Vector3(-4f, 0f, 5f));
        var c = w.Empty("C", position: new Vector3(0f, -1f, 0f));
        var grass = On<Cao>(w);
        grass.objects = [a, b, c];
        w.Tick();

        var look = RenderSettings.Of(w.World);
        Assert.Equal(3f, look.GetGlobalFloat(ShaderNames.PositionCount));
        var sent = look.GetGlobalVectorArray(ShaderNames.Positions);
        // The array keeps its full length however few objects there are; the count sent beside it
        // tells how many entries are in use.
        Assert.Equal(Cao.MaxObjects, sent.Length);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), sent[0]);
        Assert.Equal(new Vector4(-4f, 0f, 5f, 0f), sent[1]);
        Assert.All(sent.Skip(3), v => Assert.Equal(Vector4.Zero, v));
    }

    [Fact]
    public void Cao_FollowsItsObjects_AndAGoneObjectKeepsItsLastPlace()
    {
        using var w = new MechWorld();
        var walker = w.Empty("Walker", position: Vector3.Zero);
        var gone = w.Empty("Gone", position: new Vector3(7f, 0f, 7f));
        var grass = On<Cao>(w);
        grass.objects = [walker, gone];
        w.Tick();
        walker.Transform.Position = new Vector3(2f, 0f, 1f);
        w.World.Destroy(gone);
        // The walker's entry must follow the move while the destroyed object's entry stays at 7,
        // 0, 7 and keeps its index, so the entries do not close up.
        w.Tick(2);

        var sent = RenderSettings.Of(w.World).GetGlobalVectorArray(ShaderNames.Positions);
        Assert.Equal(new Vector4(2f, 0f, 1f, 0f), sent[0]);
        Assert.Equal(new Vector4(7f, 0f, 7f, 0f), sent[1]);
    }

    [Theory]
    [InlineData(true, 0f, 0f, 0f, 0f, 0f)]             // the origin at time 0: no offset
    [InlineData(true, 0f, 1.5707964f, 0f, 0f, 0.3f)]   // x + y + z = π/2: raised by the whole scale
    [InlineData(true, 0.7853982f, 0f, 0f, 0.3926991f, 0.3f)] // the wave moves on: speed 2 × time π/8 adds π/4
    [InlineData(false, 0f, 1.5707964f, 0f, 0f, 0.3f)]  // two half waves, over x + y and over z + y, both at π/2
    [InlineData(false, 1.5707964f, 0f, -1.5707964f, 0f, 0f)] // the two half waves cancel
    public void Cloth_Offset_FollowsItsFormula(bool useOriginal, float x, float y, float z, float time, float expected)
    {
        // Offset takes the place and the time as arguments, so it can be checked without a world.
        // In the last case the half waves give 0.15 × sin(π/2) + 0.15 × sin(-π/2) = 0.
        var cloth = new Cloth { useOriginal = useOriginal };
        Assert.Equal(expected, cloth.Offset(new Vector3(x, y, z), time), 4);
    }

    [Fact]
    public void Cloth_WavesItsOwnCopy_LeavesTheSharedMeshAlone_AndDropsAMeshCollider()
    {
        using var w = new MechWorld();
        var shared = MeshFactory.Plane(1f, 1f, 4, 4);
        // Copies the vertices out, so that a change made in place to the shared mesh would show in
        // the comparison.
        var before = shared.Vertices.ToArray();
        var cloth = On<Cloth>(w, dress: o =>
        {
            o.AddComponent<MeshFilter>().Mesh = shared;
            o.AddComponent<MeshRenderer>();
            o.AddComponent<MeshCollider>().SharedMesh = shared;
        });
        w.Tick(30);

        var own = cloth.GetComponent<MeshFilter>()!.Mesh!;
        Assert.NotSame(shared, own);
        Assert.Equal(before, shared.Vertices);
        Assert.Null(cloth.GetComponent<MeshCollider>());
        // The clock still reads the time of the last frame, so Offset gives the very heights that
        // frame wrote and the comparison can be exact.
        var t = (float)w.World.Time.ScaledTime;
        for (var i = 0; i < own.VertexCount; i++)
        {
            // Heights are measured from the resting vertex, not from the last frame's, so the
            // waves do not add up over time; x and z stay put.
            var b = cloth.baseHeight![i];
            Assert.Equal(new Vector3(b.X, b.Y + cloth.Offset(b, t), b.Z), own.Vertices[i]);
        }

        // A sheet that never moved could meet the checks above at a moment of no offset, so at
        // least one vertex must be clearly raised or lowered.
        Assert.Contains(own.Vertices, v => MathF.Abs(v.Y) > 0.01f);

        // Its normals are those of the waved surface, as the mesh would work them out.
        var check = new Mesh(own);
        check.RecalculateNormals();
        Assert.Equal(check.Normals, own.Normals);
    }

    [Fact]
    public void Cloth_WithAPinnedEdge_HoldsTheSmallestXStill()
    {
        using var w = new MechWorld();
        var cloth = On<Cloth>(w, dress: o => o.AddComponent<MeshFilter>().Mesh = MeshFactory.Plane(1f, 1f, 4, 4));
        cloth.pinnedEdge = true;
        w.Tick(20);

        var mesh = cloth.GetComponent<MeshFilter>()!.Mesh!;
        // The plane is one unit wide about its centre, so this picks the column at x = -0.5; the
        // next check proves that the opposite edge still waves.
        Assert.All(mesh.Vertices.Where(v => v.X < -0.49f), v => Assert.Equal(0f, v.Y, 5));
        Assert.Contains(mesh.Vertices, v => v.X > 0.49f && MathF.Abs(v.Y) > 0.01f);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(7)]
    public void LightVariation_TurnsAtTheFrameThatReachesABound_OvershootingByOneStepAtMost(int fps)
    {
        using var w = new MechWorld();
        var breathe = On<Light_Variation>(w, dress: o => o.AddComponent<Light>().Intensity = 1.5f);
        var light = breathe.GetComponent<Light>()!;
        // The most the intensity can change in one frame: at one unit per second, about 0.017 at
        // 60 frames a second and 0.143 at 7.
        var step = breathe.variationSpeed / fps;
        var last = light.Intensity;
        var turns = 0;
        var rising = true;
        for (var i = 0; i < fps * 6; i++)
        {
            w.Tick(1, 1.0 / fps);
            var now = light.Intensity;
            Assert.InRange(now, breathe.minIntensity - step - 1e-4f, breathe.maxIntensity + step + 1e-4f);
            // An unchanged intensity counts as falling here, so a light that stalled while rising
            // short of the bound would fail the check below.
            if ((now > last) != rising)
            {
                // It turned: the frame before reached or passed a bound.
                Assert.True(rising ? last >= breathe.maxIntensity - 1e-4f : last <= breathe.minIntensity + 1e-4f);
                rising = !rising;
                turns++;
            }

            last = now;
        }

        // Six seconds at one unit per second between 1 and 2: up 0.5, then whole swings.
        Assert.InRange(turns, 5, 6);
    }

    [Fact]
    public void LightVariation_Switchedoff_LeavesTheIntensity_ButStillTurnsAtTheBounds()
    {
        using var w = new MechWorld();
        // Starts above the upper bound of 2, so the direction has to flip to decreasing even
        // though the intensity itself is not touched.
        var breathe = On<Light_Variation>(w, dress: o => o.AddComponent<Light>().Intensity = 2.5f);
        breathe.enableVariation = false;
        w.Tick(10);

        Assert.Equal(2.5f, breathe.GetComponent<Light>()!.Intensity);
        Assert.False(breathe.increase);
        Assert.True(breathe.decrease);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    public void AutoRotary_TurnsItsDegreesPerSecond_AtAnyFrameRate(int fps)
    {
        using var w = new MechWorld();
        var spin = On<AutoRotary>(w);
        spin.vector = new Vector3(0f, 90f, 0f);
        // As many frames as there are in a second, each 1/fps long, make one second of game time
        // at every rate.
        w.Tick(fps, 1.0 / fps);

        var forward = spin.Transform.Forward;
        // The angle of the forward direction from +Z towards +X: a forward of (1, 0, 0) gives 90.
        // One decimal leaves room for rounding gathered over many small turns.
        Assert.Equal(90f, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 1);
    }

    [Theory]
    [InlineData(0.25, 0.25)]
    [InlineData(0.5, 0.5)]
    [InlineData(1.0, 1.0)]
    [InlineData(1.5, 0.5)]
    [InlineData(2.0, 0.0)]
    [InlineData(2.5, 0.5)]
    public void Rulemovement_WithDefaults_SwingsOneUnitInXAndYEveryTwoSeconds_NeverBelowItsPlace(double seconds, float expected)
    {
        using var w = new MechWorld();
        var start = new Vector3(3f, 1f, -2f);
        var drift = On<Rulemovement>(w, start);
        var lowest = float.MaxValue;
        var frames = (int)Math.Round(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            w.Tick();
            // Taken at every frame, because the final position alone would not show a dip below
            // the start on the way.
            lowest = MathF.Min(lowest, drift.Transform.Position.Y);
        }

        // The world's clock counts from its start, so the position follows the game time since then.
        var t = (float)w.World.Time.ScaledTime;
        // PingPong climbs from 0 to 1 and comes back, so 1.5 seconds gives 0.5 and 2 seconds gives
        // 0. The table is matched to two decimals, then the position exactly against this value.
        var expectedNow = Mathf.PingPong(t, 1f);
        Assert.Equal(expected, expectedNow, 2);
        Assert.Equal(start + new Vector3(expectedNow, expectedNow, 0f), drift.Transform.Position);
        Assert.True(lowest >= start.Y - 1e-5f);
        // The remembered place is still the spawn point after the run: the swing is added to it
        // and never moves it.
        Assert.Equal(start, drift.oldPostion);
    }

    [Fact]
    public void ScrollUv_WithDefaults_AfterFourSecondsIsAtTwoTwo_OnItsOwnMaterial()
    {
        using var w = new MechWorld();
        var shared = new Material(Color.White) { MainTexture = new Texture2D(4, 4) };
        var scroll = On<Scroll_UV>(w, dress: o =>
        {
            o.AddComponent<MeshFilter>().Mesh = MeshFactory.Quad();
            o.AddComponent<MeshRenderer>().SharedMaterial = shared;
        });
        w.Tick(240);

        var own = scroll.GetComponent<MeshRenderer>()!.Materials[0];
        Assert.NotSame(shared, own);
        // Half a unit per second on each axis for 240 frames, or four seconds; the offset runs on
        // past 1 instead of wrapping.
        Assert.Equal(2f, own.MainTextureOffset.X, 3);
        Assert.Equal(2f, own.MainTextureOffset.Y, 3);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
    }

    [Fact]
    public void Animators_StandStillWhileTheLevelIsFrozen()
    {
        using var w = new MechWorld();
        var drift = On<Rulemovement>(w, Vector3.Zero);
        var spin = On<AutoRotary>(w);
        spin.vector = new Vector3(0f, 90f, 0f);
        // Lets both animators leave their starting pose first, so that a reset to the start during
        // the freeze would also be caught.
        w.Tick(10);
        var place = drift.Transform.Position;
        var facing = spin.Transform.Forward;

        w.World.Time.TimeScale = 0f;
        // Frames still run at a time scale of 0, but game time stands still, so neither the swing
        // nor the turn may advance.
        w.Tick(30);

        Assert.Equal(place, drift.Transform.Position);
        Assert.True(Vector3.Distance(facing, spin.Transform.Forward) < 1e-5f);
    }
}
