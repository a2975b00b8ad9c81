using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Decor;
using QiaoKuai.Game.Figures;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Scenes;

/// <summary>
/// The play template "UIDT": everything a running level needs, cloned afresh for every start, retry and next
/// level. Its builder object holds the fixed children the level file only moves, and the builder's
/// template list starts with the player inside this template, then every registered model template.
/// </summary>
public static class PlayTemplate
{
    public const string Name = "UIDT";

    public const string BuilderName = "FanBianLi";

    public const string CameraName = "Main Camera";

    public const string PlayUiName = "YouXiUI";

    public const string PlayerTag = PlayerTemplate.PlayerTag;

    /// <summary>Where the shipped levels put their land (the fixed floor "DiBan"), far below the path; the sea lies under it.</summary>
    public const float LandHeight = -45f;

    /// <summary>The player's name: a level's start entry carries it, with the tag "Player".</summary>
    public const string PlayerName = PlayerTemplate.TemplateName;

    /// <summary>The build index and name of the scene that plays one level straight away (--level).</summary>
    public const int SceneIndex = 3;

    public const string SceneName = "Play";

    public const int BodyCount = 5;

    /// <summary>The marker under the player where the play camera starts.</summary>
    public const string CameraStartName = "DingWei";

    /// <summary>Registers the model templates and "UIDT" (built the first time it is loaded, after every other registration).</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ModelTemplates.Install(world);
        world.Templates.Register(Name, () => Build(world));
    }

    /// <summary>The detached template tree.</summary>
    public static SceneObject Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = new SceneObject(Name);
        // The level's daylight comes and goes with the play copy.
        root.AddComponent<PlayLook>();

        var player = BuildPlayer(Outfits.For(world));
        player.Transform.SetParent(root.Transform, keepWorld: false);
        var picker = player.AddComponent<JiaoSheXuanZhe>();
        picker.JiaoSheTi = [.. Enumerable.Range(0, BodyCount).Select(k => player.Transform.Find(BodyName(k))?.SceneObject)];

        var camera = new SceneObject(CameraName) { Tag = Camera.MainCameraTag };
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 55f;
        lens.NearClip = 0.1f;
        lens.FarClip = 200f;
        camera.Transform.SetParent(root.Transform, keepWorld: false);
        camera.Transform.LocalPosition = new Vector3(0f, 4f, -8f);
        camera.Transform.LocalRotation = Rotation.Euler(20f, 0f, 0f);
        var follow = camera.AddComponent<ZhuCamera>();
        follow.DingWei = player.Transform.Find(CameraStartName);
        // The other camera of the 视角 page's choice (跟随): the orbit camera hands it the view while it is chosen.
        var trail = camera.AddComponent<ZhuCameraGengSui>();
        trail.damping = 4f;
        trail.Enabled = false;

        var playUi = UiBuilder.CanvasRoot(PlayUiName, 0, root.Transform);
        playUi.SetActive(false);

        var builderObject = new SceneObject(BuilderName);
        builderObject.Transform.SetParent(root.Transform, keepWorld: false);
        foreach (var fixedChild in FixedChildren())
        {
            fixedChild.Transform.SetParent(builderObject.Transform, keepWorld: false);
        }

        var builder = builderObject.AddComponent<FanBianLi>();
        builder.jiaoSheXuanZhe = picker;
        builder.zhuCamera = follow;
        builder.YuZhiTi = [player, .. ModelTemplates.Load(world)];
        builder.UI = [playUi];
        builder.MoKuai = builderObject;
        PlayScreens.AddTo(root, world);
        PlayDecor.AddTo(root, player, follow, builderObject);
        return root;
    }

    /// <summary>
    /// Plays one level at once, as the level select would start it: the global object (made here when the
    /// scene has none) gets the level number and its loading overlay shown, then a copy of "UIDT" is cloned
    /// under a play holder.
    /// </summary>
    public static SceneObject StartLevel(World world, int level) => StartLevel(world, level, null);

    /// <summary>As <see cref="StartLevel(World, int)"/>, or a level file of the user's (level 0) when one is given.</summary>
    public static SceneObject StartLevel(World world, int level, LevelFileRef? given)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameSystems.AddTo(world);
        if (!world.Templates.Contains(Name))
        {
            Register(world);
        }

        var state = world.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>() ?? CreateGlobal(world);
        state.GivenLevel = given;
        state.GuanShu = given is null ? level : 0;
        if (state.GuoDu is { ActiveSelf: false })
        {
            state.JiaZaiJieMian();
        }

        if (Light.FindSun(world) is null)
        {
            SetLook(world);
        }

        var holder = world.CreateObject("ChangJing");
        var template = world.Templates.Load(Name) ?? throw new InvalidOperationException($"No template {Name}.");
        return world.Instantiate(template, holder.Transform);
    }

    // Bright toy-like daylight: one sun, a sky gradient, soft fog, shadows that follow the ground.
    private static void SetLook(World world)
    {
        GameLook.Apply(world, fogStart: 30f, fogEnd: 90f, seaHeight: LandHeight - 2f);
        GameLook.AddSun(world);
        Figure.ProbeShadowsWithPhysics(world);
    }

    /// <summary>The scene of <see cref="StartLevel"/>, for the scene list.</summary>
    public static Action<World> Scene(int level) => world => StartLevel(world, level);

    public static string BodyName(int k) => "JiaoShe" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The global object as the menu scene has it: play state, a "Canvas" child and the loading overlay.</summary>
    private static ShuJuCuLi CreateGlobal(World world)
    {
        var global = new SceneObject("QuanJu") { Tag = JingTaiLei.GlobalTag };
        var state = global.AddComponent<ShuJuCuLi>();
        var canvas = UiBuilder.CanvasRoot("Canvas", 0, global.Transform);
        canvas.SetActive(false);

        var overlay = UiBuilder.CanvasRoot("GuoDu", 100, global.Transform);
        overlay.SetActive(false);
        UiBuilder.AddImage(UiBuilder.Stretch("BeiJing", overlay.Transform), new Color(0.53f, 0.75f, 0.95f));
        UiBuilder.Label("WenZi", overlay.Transform, "加载中", 72f, Color.White);
        state.GuoDu = overlay;
        world.Spawn(global);
        return state;
    }

    /// <summary>
    /// The controlled player with the five bodies to choose from. The player template's own figure becomes
    /// body 0; every body carries its own animator so whichever is shown moves (the picker points the motor at it),
    /// and every body wears the outfit in use.
    /// </summary>
    private static SceneObject BuildPlayer(Outfits outfits)
    {
        var player = PlayerTemplate.Build();
        var own = player.Transform.Find(Figure.FigureName)!.SceneObject;
        outfits.Dress(own);
        for (var k = 0; k < BodyCount; k++)
        {
            var body = new SceneObject(BodyName(k));
            body.Transform.SetParent(player.Transform, keepWorld: false);
            var figure = k == 0 ? own : Characters.BuildFigure(k, outfits);
            figure.Transform.SetParent(body.Transform, keepWorld: false);
            var animator = Figure.AddAnimator(body);
            if (k == 0)
            {
                player.GetComponent<CharacterMotor>()!.Animator = animator;
            }

            body.SetActive(k == 0);
        }

        // Where the play camera starts: behind and above the player, so it moves with the level's start pose.
        var start = new SceneObject(CameraStartName);
        start.Transform.SetParent(player.Transform, keepWorld: false);
        start.Transform.LocalPosition = new Vector3(0f, 3.2f, -6.5f);
        return player;
    }

    /// <summary>The objects under the builder that level files move by name.</summary>
    private static IEnumerable<SceneObject> FixedChildren()
    {
        yield return ModelTemplates.Block("Cube", Vector3.One, Vector3.Zero, new Color(0.45f, 0.7f, 0.95f));
        var floor = ModelTemplates.Block("DiBan", new Vector3(20f, 0.5f, 20f), new Vector3(0f, -0.25f, 0f), new Color(0.62f, 0.84f, 0.5f));
        yield return floor;
        var door = ModelTemplates.Block("Brasko_Door", new Vector3(1.2f, 2.2f, 0.2f), new Vector3(0f, 1.1f, 0f), new Color(0.6f, 0.4f, 0.25f));
        yield return door;
        // A bystander figure that levels place as scenery.
        var bystander = new SceneObject("MobileMaleFreeSimpleMovement1");
        Characters.BuildFigure(4, null).Transform.SetParent(bystander.Transform, keepWorld: false);
        yield return bystander;
    }
}
