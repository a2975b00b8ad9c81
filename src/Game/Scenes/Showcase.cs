using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Figures;
using QiaoKuai.Game.Level;

namespace QiaoKuai.Game.Scenes;

/// <summary>
/// The menu's showcase: the five characters on a stage beside the menu's blocks, out of the title page's view,
/// and the showcase camera on the menu camera. Showing figure n (1 to 5) makes the camera glide in front of
/// character n − 1; 0 sends it home to the title view.
/// </summary>
public static class Showcase
{
    public const string Name = "ZhanTai";
    public const string LookPointName = "KanDian";

    /// <summary>Where character 0 stands; the others stand in a row to its right.</summary>
    public static readonly Vector3 Origin = new(26f, 0f, 2f);

    public const float Spacing = 3.2f;

    /// <summary>The camera stands this far in front of a character's look point, in the character's facing.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 1.3f, 5.8f);

    /// <summary>The point the camera looks at, above the feet: low, so the figure stands above the screen's controls.</summary>
    public const float LookHeight = 0f;

    public sealed record Stage(SceneObject Root, SceneObject[] Figures, Animator[] Animators, CameraRenWuXuaZhe Camera);

    /// <summary>Builds the stage under the menu root and puts the showcase camera on the menu camera.</summary>
    public static Stage Build(SceneObject menu, SceneObject menuCamera, World world)
    {
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(menuCamera);
        var outfits = Outfits.For(world);
        var root = new SceneObject(Name);
        root.Transform.SetParent(menu.Transform, keepWorld: false);
        var width = (Characters.Count - 1) * Spacing;
        var centre = Origin + new Vector3(width / 2f, 0f, 0f);
        ModelTemplates.Block("WuTai", new Vector3(width + 3f, 0.3f, 3.2f), centre + new Vector3(0f, 0.15f, 0f), Color.ParseHex("FFE0B2"))
            .Transform.SetParent(root.Transform, keepWorld: false);
        ModelTemplates.Block("WuTaiBian", new Vector3(width + 3.4f, 0.2f, 3.6f), centre + new Vector3(0f, 0.05f, 0f), Color.ParseHex("FF8A65"))
            .Transform.SetParent(root.Transform, keepWorld: false);
        ModelTemplates.Block("BeiBan", new Vector3(width + 9f, 4.4f, 0.3f), centre + new Vector3(0f, 2.2f, 1.6f), Color.ParseHex("B3E5FC"))
            .Transform.SetParent(root.Transform, keepWorld: false);

        var figures = new SceneObject[Characters.Count];
        var animators = new Animator[Characters.Count];
        var lookPoints = new SceneObject?[Characters.Count + 1];
        for (var k = 0; k < Characters.Count; k++)
        {
            var stand = new SceneObject("ZhanShi" + k);
            stand.Transform.SetParent(root.Transform, keepWorld: false);
            stand.Transform.LocalPosition = Origin + new Vector3(k * Spacing, 0.3f, 0f);
            // Facing the camera's side of the stage.
            stand.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
            Characters.BuildFigure(k, outfits).Transform.SetParent(stand.Transform, keepWorld: false);
            animators[k] = Figure.AddAnimator(stand);
            var shadow = stand.AddComponent<BlobShadow>();
            shadow.Radius = 0.42f;
            shadow.Opacity = 0.4f;
            var look = new SceneObject(LookPointName);
            look.Transform.SetParent(stand.Transform, keepWorld: false);
            look.Transform.LocalPosition = new Vector3(0f, LookHeight, 0f);
            figures[k] = stand;
            lookPoints[k + 1] = look;
        }

        var camera = menuCamera.AddComponent<CameraRenWuXuaZhe>();
        camera.m_Player = lookPoints;
        camera.offset = CameraOffset;
        camera.damping = 4f;
        return new Stage(root, figures, animators, camera);
    }
}
