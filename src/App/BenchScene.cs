using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;

namespace QiaoKuai.App;

/// <summary>
/// A level-sized load for the renderer: coloured blocks in rolling terraces (2,000 unless --blocks), 50 to a row
/// and the rows centred on the view, the figure walking among them; with --merge the blocks are merged in cells
/// as static scenery is. bench/BareRaylib draws the same blocks.
/// </summary>
public static class BenchScene
{
    public const string SceneName = "Bench";
    public const int DefaultBlockCount = 2000;

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var count = AppOptions.Of(world).Blocks ?? DefaultBlockCount;
        RendererTestScene.SetLook(world);
        RendererTestScene.AddSun(world);
        RendererTestScene.AddCamera(world, new Vector3(0, 16f, -34f), new Vector3(0, 0, 4f));
        RendererTestScene.AddFloor(world, 400f);

        Color[] palette = [RendererTestScene.Red, RendererTestScene.Orange, RendererTestScene.Yellow, RendererTestScene.Green, RendererTestScene.Blue, RendererTestScene.Purple];
        var materials = palette.Select((c, i) => new Material(c) { Name = $"Block {i}" }).ToArray();
        const int columns = 50;
        var rows = Math.Max(1, count / columns);
        var blocks = world.CreateObject("Blocks");
        for (var i = 0; i < count; i++)
        {
            var x = i % columns;
            var z = i / columns;
            // Rolling heights so blocks stand at different levels, as in a level.
            var height = 0.5f + (MathF.Floor((MathF.Sin(x * 0.35f) + MathF.Cos(z * 0.3f) + 2f) * 1.2f) * 0.5f);
            var position = new Vector3((x - (columns / 2f)) * 1.1f, height, (z - (rows / 2f)) * 1.1f + 10f);
            RendererTestScene.Block(world, $"Block {i}", position, Vector3.One, materials[(x + (z * 3)) % materials.Length], blocks.Transform);
        }

        if (AppOptions.Of(world).Merge)
        {
            var merged = CellMerger.Merge(blocks, cellSize: 16f);
            world.Log.Info($"Merged {merged.Merged} blocks into {merged.Cells.Count} cells.");
        }

        var figure = RendererTestScene.BuildFigure(world, "Figure", RendererTestScene.Red, RendererTestScene.Blue);
        figure.Tag = "Player";
        var walker = figure.GetComponent<FigureWalker>()!;
        walker.Centre = new Vector3(0, 4f, -14f);
        walker.Radius = 4f;
    }
}
