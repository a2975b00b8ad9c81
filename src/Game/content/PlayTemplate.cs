using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game;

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

    public const string PlayerTag = "Player";

    /// <summary>The stand-in player's name: a level's start entry carries it.</summary>
    public const string PlayerName = "Player";

    /// <summary>The build index and name of the scene that plays one level straight away (--level).</summary>
    public const int SceneIndex = 2;

    public const string SceneName = "Play";

    public const int BodyCount = 5;

    // One colour per character, in the character shop's order.
    private static readonly Color[] BodyColours =
    [
        new(0.95f, 0.35f, 0.3f), new(0.3f, 0.6f, 0.95f), new(0.4f, 0.8f, 0.4f), new(0.98f, 0.8f, 0.25f), new(0.7f, 0.45f, 0.9f),
    ];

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

        var player = BuildPlayer();
        player.Transform.SetParent(root.Transform, keepWorld: false);
        var picker = player.AddComponent<JiaoSheXuanZhe>();
        picker.JiaoSheTi = [.. Enumerable.Range(0, BodyCount).Select(k => player.Transform.Find(BodyName(k))?.SceneObject)];

        var camera = new SceneObject(CameraName) { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.SetParent(root.Transform, keepWorld: false);
        camera.Transform.LocalPosition = new Vector3(0f, 4f, -8f);
        camera.Transform.LocalRotation = Rotation.Euler(20f, 0f, 0f);

        var playUi = new SceneObject(PlayUiName, new RectTransform());
        playUi.AddComponent<Canvas>();
        playUi.SetActive(false);
        playUi.Transform.SetParent(root.Transform, keepWorld: false);

        var builderObject = new SceneObject(BuilderName);
        builderObject.Transform.SetParent(root.Transform, keepWorld: false);
        foreach (var fixedChild in FixedChildren())
        {
            fixedChild.Transform.SetParent(builderObject.Transform, keepWorld: false);
        }

        var builder = builderObject.AddComponent<FanBianLi>();
        builder.jiaoSheXuanZhe = picker;
        builder.YuZhiTi = [player, .. ModelTemplates.Load(world)];
        builder.UI = [playUi];
        builder.MoKuai = builderObject;
        return root;
    }

    /// <summary>
    /// Plays one level at once, as the level select would start it: the global object (made here when the
    /// scene has none) gets the level number and its loading overlay shown, then a copy of "UIDT" is cloned
    /// under a play holder.
    /// </summary>
    public static SceneObject StartLevel(World world, int level)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameSystems.AddTo(world);
        if (!world.Templates.Contains(Name))
        {
            Register(world);
        }

        var state = world.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>() ?? CreateGlobal(world);
        state.GuanShu = level;
        if (state.GuoDu is { ActiveSelf: false })
        {
            state.JiaZaiJieMian();
        }

        if (Light.FindSun(world) is null)
        {
            var sun = world.CreateObject("Directional Light");
            sun.AddComponent<Light>();
            sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        }

        var holder = world.CreateObject("ChangJing");
        var template = world.Templates.Load(Name) ?? throw new InvalidOperationException($"No template {Name}.");
        return world.Instantiate(template, holder.Transform);
    }

    /// <summary>The scene of <see cref="StartLevel"/>, for the scene list.</summary>
    public static Action<World> Scene(int level) => world => StartLevel(world, level);

    public static string BodyName(int k) => "JiaoShe" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The global object as the menu scene has it: play state, a "Canvas" child and the loading overlay.</summary>
    private static ShuJuCuLi CreateGlobal(World world)
    {
        var global = new SceneObject("QuanJu") { Tag = JingTaiLei.GlobalTag };
        var state = global.AddComponent<ShuJuCuLi>();
        var canvas = new SceneObject("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        canvas.SetActive(false);
        canvas.Transform.SetParent(global.Transform, keepWorld: false);

        var overlay = new SceneObject("GuoDu", new RectTransform());
        var overlayCanvas = overlay.AddComponent<Canvas>();
        overlayCanvas.SortingOrder = 100;
        overlay.SetActive(false);
        overlay.Transform.SetParent(global.Transform, keepWorld: false);
        var panel = new SceneObject("BeiJing", new RectTransform());
        panel.Transform.SetParent(overlay.Transform, keepWorld: false);
        ((RectTransform)panel.Transform).Stretch();
        panel.AddComponent<Image>().Color = new Color(0.53f, 0.75f, 0.95f);
        var label = new SceneObject("WenZi", new RectTransform());
        label.Transform.SetParent(overlay.Transform, keepWorld: false);
        ((RectTransform)label.Transform).Stretch();
        var text = label.AddComponent<Text>();
        text.Value = "加载中";
        text.FontSize = 72f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        state.GuoDu = overlay;
        world.Spawn(global);
        return state;
    }

    // Stand-in until the controlled player arrives: the tagged root and the five bodies to choose from.
    private static SceneObject BuildPlayer()
    {
        var player = new SceneObject(PlayerName) { Tag = PlayerTag };
        for (var k = 0; k < BodyCount; k++)
        {
            var body = BuildBody(k);
            body.Transform.SetParent(player.Transform, keepWorld: false);
            body.SetActive(k == 0);
        }

        return player;
    }

    /// <summary>A blocky figure about 1.8 high standing on y = 0, in character k's colour with one feature of its own.</summary>
    private static SceneObject BuildBody(int k)
    {
        var colour = BodyColours[k];
        var skin = new Color(1f, 0.85f, 0.7f);
        var dark = new Color(0.25f, 0.25f, 0.3f);
        var body = new SceneObject(BodyName(k));
        Part(body, "Tou", new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0f, 1.5f, 0f), skin);
        Part(body, "ShenTi", new Vector3(0.6f, 0.7f, 0.35f), new Vector3(0f, 0.9f, 0f), colour);
        Part(body, "ZuoTui", new Vector3(0.25f, 0.55f, 0.3f), new Vector3(-0.15f, 0.275f, 0f), dark);
        Part(body, "YouTui", new Vector3(0.25f, 0.55f, 0.3f), new Vector3(0.15f, 0.275f, 0f), dark);
        Part(body, "ZuoBi", new Vector3(0.18f, 0.6f, 0.22f), new Vector3(-0.4f, 0.9f, 0f), colour);
        Part(body, "YouBi", new Vector3(0.18f, 0.6f, 0.22f), new Vector3(0.4f, 0.9f, 0f), colour);
        switch (k)
        {
            case 0:
                Part(body, "MaoZi", new Vector3(0.56f, 0.12f, 0.7f), new Vector3(0f, 1.8f, 0.08f), colour);
                break;
            case 1:
                Part(body, "TianXian", new Vector3(0.06f, 0.35f, 0.06f), new Vector3(0f, 1.9f, 0f), dark);
                break;
            case 2:
                Part(body, "BeiBao", new Vector3(0.45f, 0.5f, 0.2f), new Vector3(0f, 0.95f, -0.27f), new Color(0.55f, 0.35f, 0.2f));
                break;
            case 3:
                Part(body, "ZuoEr", new Vector3(0.12f, 0.3f, 0.08f), new Vector3(-0.18f, 1.88f, 0f), colour);
                Part(body, "YouEr", new Vector3(0.12f, 0.3f, 0.08f), new Vector3(0.18f, 1.88f, 0f), colour);
                break;
            default:
                Part(body, "WeiJin", new Vector3(0.66f, 0.12f, 0.42f), new Vector3(0f, 1.22f, 0f), Color.White);
                break;
        }

        return body;
    }

    private static void Part(SceneObject body, string name, Vector3 size, Vector3 centre, Color colour)
    {
        var part = new SceneObject(name);
        part.AddComponent<MeshFilter>().Mesh = MeshFactory.Box(size, Vector3.Zero, name);
        part.AddComponent<MeshRenderer>().SharedMaterial = new Material(colour) { Name = name };
        part.Transform.SetParent(body.Transform, keepWorld: false);
        part.Transform.LocalPosition = centre;
    }

    /// <summary>The objects under the builder that level files move by name.</summary>
    private static IEnumerable<SceneObject> FixedChildren()
    {
        yield return ModelTemplates.Block("Cube", Vector3.One, Vector3.Zero, new Color(0.45f, 0.7f, 0.95f));
        var floor = ModelTemplates.Block("DiBan", new Vector3(20f, 0.5f, 20f), new Vector3(0f, -0.25f, 0f), new Color(0.62f, 0.84f, 0.5f));
        yield return floor;
        var door = ModelTemplates.Block("Brasko_Door", new Vector3(1.2f, 2.2f, 0.2f), new Vector3(0f, 1.1f, 0f), new Color(0.6f, 0.4f, 0.25f));
        yield return door;
        var figure = BuildBody(4);
        figure.Name = "MobileMaleFreeSimpleMovement1";
        yield return figure;
    }
}
