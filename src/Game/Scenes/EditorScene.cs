using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Audio;
using QiaoKuai.Game.Editor;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Services;
using static QiaoKuai.Engine.UI.UiBuilder;

namespace QiaoKuai.Game.Scenes;

/// <summary>
/// The level editor's scene (关卡编辑), opened from the title page and by --scene editor. It holds what the main
/// scene holds for play (the global object with the play state, its loading overlay and the music, the advert
/// policy holder) and a screen switcher whose menu root is the editor and whose play holder builds test plays,
/// so the play screens' ways back (the test play's return button, a result panel's back button, the loading
/// overlay's 返回) all lead to the editor as it was.
/// </summary>
public static class EditorScene
{
    public const int BuildIndex = 4;
    public const string SceneName = "BianJi";

    public const string RootName = "BianJiQi";
    public const string CameraName = "BianJiCamera";
    public const string CanvasName = "BianJiUI";

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(BuildIndex, SceneName, Build);
        if (!world.Templates.Contains(PlayTemplate.Name))
        {
            PlayTemplate.Register(world);
        }
    }

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameSystems.AddTo(world);
        MainScene.SetLook(world);
        var sprites = GameUi.Sprites(world);
        var global = MainScene.BuildGlobal(world, sprites, MusicTracks.For(world));
        var policy = new SceneObject(MainScene.PolicyName) { Tag = GuangGao_QuanJu.HolderTag };
        policy.AddComponent<GuangGao_QuanJu>();

        var switcherObject = new SceneObject(MainScene.SwitcherName);
        var switcher = switcherObject.AddComponent<ChangJingGuanLi>();
        var editorRoot = new SceneObject(RootName);
        editorRoot.Transform.SetParent(switcherObject.Transform, keepWorld: false);
        var holder = new SceneObject(MainScene.HolderName);
        holder.AddComponent<ChangJingCSh>();
        holder.SetActive(false);
        holder.Transform.SetParent(switcherObject.Transform, keepWorld: false);

        var camera = new SceneObject(CameraName) { Tag = Camera.MainCameraTag };
        camera.Transform.SetParent(editorRoot.Transform, keepWorld: false);
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 55f;
        lens.NearClip = 0.1f;
        lens.FarClip = 300f;
        var view = camera.AddComponent<EditorCamera>();

        var editor = editorRoot.AddComponent<LevelEditor>();
        editor.ViewCamera = view;
        var canvas = CanvasRoot(CanvasName, 5, editorRoot.Transform);
        EditorPanels.AddTo(canvas, editor, sprites);

        switcher.games = [editorRoot, holder, null, null];
        world.Spawn(global);
        world.Spawn(policy);
        GameLook.AddSun(world);
        world.Spawn(switcherObject);
    }
}
