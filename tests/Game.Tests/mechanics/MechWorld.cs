using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Tests.Mechanics;

/// <summary>
/// A current game world for the level mechanics: physics, animators, an in-memory store, stepped at 1/60 s.
/// Builds the few pieces the tests need: a player, a floor, the play screen's result panels.
/// </summary>
internal sealed class MechWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly IDisposable _current;

    public MechWorld()
    {
        Prefs = new MemoryPreferenceStore();
        World = GameSystems.CreateWorld(Prefs);
        _current = World.MakeCurrent();
        Physics = World.GetSystem<PhysicsSystem>()!;
    }

    public World World { get; }

    public MemoryPreferenceStore Prefs { get; }

    public PhysicsSystem Physics { get; }

    public float Now => (float)World.Time.ScaledTime;

    public string AllLog => string.Join("\n", World.Log.Entries.Select(e => e.Message));

    public void Tick(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Tick(dt);
        }
    }

    /// <summary>Steps whole frames until at least this much game time has passed since now.</summary>
    public void Seconds(float seconds) => Tick((int)MathF.Round(seconds / Frame));

    public SceneObject Spawn(SceneObject tree, Vector3? position = null, Transform? parent = null)
    {
        if (position is { } p)
        {
            tree.Transform.LocalPosition = p;
        }

        return World.Spawn(tree, parent);
    }

    /// <summary>An empty object, a root or under a parent.</summary>
    public SceneObject Empty(string name, Transform? parent = null, Vector3? position = null) =>
        Spawn(new SceneObject(name), position, parent);

    public SceneObject Floor(float y = 0f) =>
        Spawn(Box("Floor", new Vector3(60f, 1f, 60f)), new Vector3(0f, y - 0.5f, 0f));

    public static SceneObject Box(string name, Vector3 size, bool trigger = false, string? tag = null)
    {
        var o = new SceneObject(name);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (tag is not null)
        {
            o.Tag = tag;
        }

        return o;
    }

    /// <summary>
    /// The player: a capsule tagged "Player" on a kinematic body, placed by the test as scripted movement
    /// would place it (the body follows its transform, so volumes see it come and go).
    /// </summary>
    public TestPlayer Player(Vector3 feet, bool withMark = true)
    {
        var o = Capsule("Player", kinematic: true);
        var interaction = o.AddComponent<ChuFaShiJian>();
        var player = new TestPlayer(o, interaction);
        if (withMark)
        {
            var mark = new SceneObject("GanTanHao");
            mark.SetActive(false);
            mark.Transform.SetParent(o.Transform, keepWorld: false);
            var hud = new SceneObject("HUD");
            var button = new SceneObject("AnNiu");
            button.SetActive(false);
            button.Transform.SetParent(hud.Transform, keepWorld: false);
            var dialogue = new SceneObject("DuiHuaKuang");
            dialogue.SetActive(false);
            dialogue.Transform.SetParent(hud.Transform, keepWorld: false);
            var duiHua = new SceneObject("DuiHua");
            duiHua.Transform.SetParent(dialogue.Transform, keepWorld: false);
            var text = new SceneObject("Text");
            text.AddComponent<Text>();
            text.Transform.SetParent(duiHua.Transform, keepWorld: false);
            hud.AddComponent<RenWuUI>();
            interaction.WuTi = [mark];
            interaction.WuTi_UI = [button, dialogue];
            player.Mark = mark;
            player.Button = button;
            player.Dialogue = dialogue;
            player.Hud = hud;
        }

        Spawn(o, feet);
        if (player.Hud is not null)
        {
            Spawn(player.Hud);
        }

        return player;
    }

    /// <summary>A falling player on a dynamic body, for what happens when it touches things.</summary>
    public SceneObject FallingPlayer(Vector3 feet)
    {
        var o = Capsule("Player", kinematic: false);
        o.AddComponent<ZhuJiao>();
        o.AddComponent<ChuFaShiJian>();
        return Spawn(o, feet);
    }

    private static SceneObject Capsule(string name, bool kinematic)
    {
        var o = new SceneObject(name) { Tag = "Player" };
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var body = o.AddComponent<RigidBody>();
        body.IsKinematic = kinematic;
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        return o;
    }

    /// <summary>"MainCanvas" with a panel controller whose panel 5 holds the inactive "BJ_Victory" and "BJ_GameOver".</summary>
    public (SceneObject Victory, SceneObject GameOver) ResultPanels()
    {
        var canvas = new SceneObject("Canvas") { Tag = IJieMianKongZhi.MainCanvasTag };
        var panels = canvas.AddComponent<TestPanels>();
        var list = new SceneObject[6];
        for (var i = 0; i < list.Length; i++)
        {
            list[i] = new SceneObject("UI" + i);
            list[i].Transform.SetParent(canvas.Transform, keepWorld: false);
        }

        var victory = new SceneObject(GuoGuan.VictoryName);
        victory.SetActive(false);
        victory.Transform.SetParent(list[5].Transform, keepWorld: false);
        var gameOver = new SceneObject(SiWang.GameOverName);
        gameOver.SetActive(false);
        gameOver.Transform.SetParent(list[5].Transform, keepWorld: false);
        panels.UI = list;
        Spawn(canvas);
        return (victory, gameOver);
    }

    /// <summary>Records the stings a death asks of the music player.</summary>
    public List<int> RecordStings()
    {
        var calls = new List<int>();
        JieJuHuJiao.For(World).PlaySting = calls.Add;
        return calls;
    }

    /// <summary>Announces that the level is built, as the builder does when its last group is done.</summary>
    public void AnnounceBuilt() => PublishSubscribeSystem.Instance.Publish(XiaoXi.WangCheng_ChangJing);

    public void Dispose()
    {
        _current.Dispose();
        World.Dispose();
    }
}

internal sealed class TestPlayer(SceneObject o, ChuFaShiJian interaction)
{
    public SceneObject Object { get; } = o;

    public ChuFaShiJian Interaction { get; } = interaction;

    public SceneObject? Mark { get; set; }

    public SceneObject? Button { get; set; }

    public SceneObject? Dialogue { get; set; }

    public SceneObject? Hud { get; set; }

    public Vector3 Position
    {
        get => Object.Transform.Position;
        set => Object.Transform.Position = value;
    }

    /// <summary>Presses the interaction button through the play screen's relay.</summary>
    public void Press() => Hud!.GetComponent<RenWuUI>()!.ChuFaShiJian();

    public string DialogueText =>
        Dialogue!.Transform.Find("DuiHua/Text")!.SceneObject.GetComponent<Text>()!.Value;
}

/// <summary>Stands in for the play screen controller: numbered panels, nothing else.</summary>
public sealed class TestPanels : Behaviour, IJieMianKongZhi
{
    public SceneObject[] UI = [];

    public SceneObject? MianBan(int i) => i >= 0 && i < UI.Length ? UI[i] : null;
}
