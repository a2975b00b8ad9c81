using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.App;

/// <summary>
/// The lamps' test scene (--scene night): a path of stepping stones winding off over dark ground under a dim moon,
/// lamp posts along it and a door whose lamp is lit, so the lamps are all that shows the way. The showcase's figure
/// walks a circle among them with its blob shadow; the moon's shadows stay.
/// </summary>
public static class NightTestScene
{
    public const string SceneName = "Night";

    private static readonly Color Stone = Color.ParseHex("B0A89A");
    private static readonly Color Grass = Color.ParseHex("4E7D3A");

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var look = RenderSettings.Of(world);
        look.SkyTopColor = Color.ParseHex("0B1330");
        look.SkyBottomColor = Color.ParseHex("1C2A4A");
        look.FogColor = Color.ParseHex("1C2A4A");
        look.Fog = true;
        look.FogStartDistance = 18f;
        look.FogEndDistance = 70f;
        look.AmbientSkyColor = Color.ParseHex("3A4A78");
        look.AmbientEquatorColor = Color.ParseHex("262E48");
        look.AmbientGroundColor = Color.ParseHex("141820");
        look.AmbientIntensity = 0.55f;
        look.SunInSky = true;
        look.SunColor = Color.ParseHex("DDE6FF");
        look.SunSize = 1.4f;
        look.CloudCount = 0;
        look.SeaHeight = null;
        look.ShadowDistance = 60f;
        look.ShadowStrength = 0.6f;
        look.PointLightIntensity = 1f;

        var moon = world.CreateObject("Moon");
        moon.Transform.EulerAngles = new Vector3(40f, 150f, 0f);
        var light = moon.AddComponent<Light>();
        light.Color = Color.ParseHex("AFC3FF");
        light.Intensity = 0.22f;

        RendererTestScene.AddCamera(world, new Vector3(0f, 6f, -9f), new Vector3(0f, 0.5f, 5f));
        // The ground in squares of a merged cell's size, as a level's land is drawn: each square is lit by the lamps
        // that reach it, and those no lamp reaches pay nothing for them.
        var ground = new Material(Grass) { Name = "Ground" };
        for (var gx = -6; gx < 6; gx++)
        {
            for (var gz = -4; gz < 8; gz++)
            {
                var square = RendererTestScene.Block(world, "Ground", new Vector3((gx * 16f) + 8f, -0.5f, (gz * 16f) + 8f), new Vector3(16f, 1f, 16f), ground);
                square.GetComponent<MeshRenderer>()!.CastShadow = false;
            }
        }

        // Stones a step apart along a gentle S, a lamp every sixth stone on alternate sides (no square of ground has more than four lamps in reach).
        for (var i = 0; i < 28; i++)
        {
            var z = -3f + (i * 1.1f);
            var x = MathF.Sin(z * 0.25f) * 2.5f;
            RendererTestScene.Block(world, "Stone " + i, new Vector3(x, 0.1f, z), new Vector3(1f, 0.2f, 1f), Stone);
            if (i % 6 == 1)
            {
                var lamp = DecorTemplates.BuildDengZhu();
                lamp.Transform.Position = new Vector3(x + (i % 12 == 1 ? 1.2f : -1.2f), 0f, z);
                world.Spawn(lamp);
            }
        }

        var door = MechanicTemplates.BuildMen();
        door.Transform.Position = new Vector3(MathF.Sin(3.6f) * 2.5f, 0f, 18f);
        world.Spawn(door).GetComponentInChildren<MenShiJian>()?.Kai();

        var figure = RendererTestScene.BuildFigure(world, "Figure", RendererTestScene.Red, RendererTestScene.Blue);
        var walker = figure.GetComponent<FigureWalker>()!;
        walker.Radius = 2f;
        walker.Centre = new Vector3(0f, 0f, 2f);
    }
}
