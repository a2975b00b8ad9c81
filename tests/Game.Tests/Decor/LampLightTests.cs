/*
 * Runs lamps in a MechWorld and checks the point lights that the renderer's PointLightSet gathers
 * from them, not just the values in the Light component. Gather builds a new set from the current
 * state, so it is called again after each tick or switch.
 */
using System.Numerics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Tests.Mechanics;

namespace QiaoKuai.Game.Tests.Decor;

/// <summary>The lamps as the renderer's point lights see them, frame by frame.</summary>
public class LampLightTests
{
    /// <summary>
    /// The search includes inactive lights, so a lamp that is off is kept out by the gathering
    /// itself and not by the search.
    /// </summary>
    private static PointLightSet Gather(MechWorld w)
    {
        var set = new PointLightSet();
        set.Gather(w.World.FindObjectsOfType<Light>(includeInactive: true), default, Vector3.Zero, 1f);
        return set;
    }

    [Fact]
    public void LampPost_Breathing_TheLightItShedsFollowsItsIntensity()
    {
        using var w = new MechWorld();
        var post = w.Spawn(DecorTemplates.BuildDengZhu(), new Vector3(3f, 0f, 0f));
        var light = post.GetComponentInChildren<Light>()!;
        var seen = new List<float>();
        for (var i = 0; i < 180; i++)
        {
            w.Tick();
            var set = Gather(w);
            Assert.Equal(1, set.Count);
            var sample = set.Samples[0];
            Assert.Equal(light.Transform.Position, sample.Position);
            // A sample carries colour times intensity; with a constant colour, the red channel
            // collected below rises and falls with the intensity.
            Assert.Equal(new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity, sample.Colour);
            seen.Add(sample.Colour.X);
        }

        // Three seconds of breathing: the light rises and falls, not only the number in the component.
        Assert.True(seen.Max() - seen.Min() > 0.5f, $"the lamp's light stayed between {seen.Min()} and {seen.Max()}");
        Assert.Equal(1, Gather(w).Pick(new Bounds(new Vector3(3f, 0f, 1f), Vector3.One)).Count);
    }

    [Fact]
    public void DoorLamp_LightsOnlyWhileItIsSwitchedOn()
    {
        using var w = new MechWorld();
        var door = w.Spawn(MechanicTemplates.BuildMen(), Vector3.Zero);
        var switcher = door.GetComponentInChildren<MenShiJian>()!;
        // A thin slab of floor before the door, x from -1 to 1 and z from 0 to 2.
        var floor = new Bounds(new Vector3(0f, 0f, 1f), new Vector3(2f, 0.2f, 2f));
        w.Tick();
        Assert.Equal(LightPick.None, Gather(w).Pick(floor));

        switcher.Kai();
        w.Tick();
        Assert.Equal(1, Gather(w).Pick(floor).Count);

        switcher.Guan();
        w.Tick();
        Assert.Equal(LightPick.None, Gather(w).Pick(floor));
    }
}
