using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Engine.Storage;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;
using QiaoKuai.Game.Platform;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Services;

namespace QiaoKuai.Game.Tests.Mechanics;

/// <summary>
/// A current game world for the level mechanics: physics, animators, an in-memory store, stepped at 1/60 s.
/// Builds the few pieces the tests need: a player, a floor, the play screen's result panels.
/// </summary>
internal sealed class MechWorld : FixtureWorld
{
    public const float Frame = 1f / 60f;

    public MechWorld()
        : base(GameSystems.CreateWorld(new MemoryPreferenceStore()), Frame)
    {
        Prefs = (MemoryPreferenceStore)World.Prefs;
        Physics = World.GetSystem<PhysicsSystem>()!;
    }

    public MemoryPreferenceStore Prefs { get; }

    public PhysicsSystem Physics { get; }

    public float Now => (float)World.Time.ScaledTime;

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
    /// The player as play has it: a capsule tagged "Player" with the character motor, its interaction and body
    /// behaviours, and a driver that feeds the motor a walk toward a point at every physics step. With a mark,
    /// it also has the exclamation mark, and a HUD with the interaction button, the dialogue panel and the relay.
    /// </summary>
    public TestPlayer Player(Vector3 feet, bool withMark = true, Transform? parent = null)
    {
        var o = new SceneObject("Player") { Tag = "Player" };
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.75f;
        capsule.Center = new Vector3(0f, 0.875f, 0f);
        o.AddComponent<CharacterMotor>();
        var driver = o.AddComponent<WalkDriver>();
        var body = o.AddComponent<ZhuJiao>();
        var interaction = o.AddComponent<ChuFaShiJian>();
        var player = new TestPlayer(this, o, interaction, body, driver);
        if (withMark)
        {
            var mark = MechanicTemplates.BuildGanTanHao();
            mark.Transform.SetParent(o.Transform, keepWorld: false);
            mark.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
            var hud = new SceneObject("HUD");
            var button = new SceneObject("AnNiu");
            button.SetActive(false);
            button.Transform.SetParent(hud.Transform, keepWorld: false);
            var dialogue = new SceneObject("DuiHuaKuang");
            dialogue.SetActive(false);
            dialogue.Transform.SetParent(hud.Transform, keepWorld: false);
            var duiHua = new SceneObject("DuiHua");
            duiHua.Transform.SetParent(dialogue.Transform, keepWorld: false);
            var text = new SceneObject("Text", new RectTransform());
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

        Spawn(o, feet, parent);
        if (player.Hud is not null)
        {
            Spawn(player.Hud);
        }

        return player;
    }

    /// <summary>A thing that is neither the player nor a moving block, moving on a kinematic body.</summary>
    public SceneObject Stranger(Vector3 position)
    {
        var o = Box("Stranger", new Vector3(0.6f, 1.6f, 0.6f));
        o.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 0.8f, 0f);
        o.AddComponent<RigidBody>().IsKinematic = true;
        return Spawn(o, position);
    }

    /// <summary>"MainCanvas" with a panel controller whose panel 5 holds the inactive "BJ_Victory" and "BJ_GameOver".</summary>
    public (SceneObject Victory, SceneObject GameOver) ResultPanels()
    {
        var canvas = new SceneObject("Canvas") { Tag = IPlayScreenPanels.MainCanvasTag };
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
        DeathMusic.For(World).PlaySting = calls.Add;
        return calls;
    }

    /// <summary>Announces that the level is built, as the builder does when its last group is done.</summary>
    public void AnnounceBuilt() => PublishSubscribeSystem.Instance.Publish(XiaoXi.WangCheng_ChangJing);

    /// <summary>The ad service started on a stand-in SDK that fills at once on a manual clock, its interstitial loaded.</summary>
    public DesktopAdSdk LoadedInterstitial()
    {
        _sdk = new DesktopAdSdk(World, new AdStandInOptions { LoadDelaySeconds = 1.0, EventDelaySeconds = 0.1, FillFailureRate = 0, Seed = 1, ManualClock = true });
        PlatformServices.Use<IAdSdk>(World, _sdk);
        TuoZhan.Instance.ChuShi();
        _sdk.AdvanceClock(1.0);
        _sdk.WaitUntilIdle();
        Tick();
        return _sdk;
    }

    private DesktopAdSdk? _sdk;

    protected override void OnDispose() => _sdk?.Dispose();
}

internal sealed class TestPlayer(MechWorld w, SceneObject o, ChuFaShiJian interaction, ZhuJiao body, WalkDriver driver)
{
    public SceneObject Object { get; } = o;

    public ChuFaShiJian Interaction { get; } = interaction;

    public ZhuJiao Body { get; } = body;

    public SceneObject? Mark { get; set; }

    public SceneObject? Button { get; set; }

    public SceneObject? Dialogue { get; set; }

    public SceneObject? Hud { get; set; }

    public Vector3 Position => Object.Transform.Position;

    /// <summary>Walks toward the point over the floor until it is within 0.15 m (horizontally), then stops; false if it never got there.</summary>
    public bool WalkTo(Vector3 target, float maxSeconds = 10f)
    {
        driver.Target = target;
        for (var i = 0; i < maxSeconds * 60f; i++)
        {
            w.Tick();
            if (driver.Target is null)
            {
                w.Tick();
                return true;
            }
        }

        driver.Target = null;
        return false;
    }

    /// <summary>Presses the interaction button through the play screen's relay.</summary>
    public void Press() => Hud!.GetComponent<RenWuUI>()!.ChuFaShiJian();

    public string DialogueText =>
        Dialogue!.Transform.Find("DuiHua/Text")!.SceneObject.GetComponent<Text>()!.Value;
}

/// <summary>Scripted steering: at every physics step, a full-speed walk toward the target until it is reached.</summary>
public sealed class WalkDriver : Behaviour
{
    public Vector3? Target;

    protected override void FixedUpdate()
    {
        var motor = GetComponent<CharacterMotor>()!;
        if (Target is not { } target)
        {
            motor.Move(Vector3.Zero, false, false);
            return;
        }

        var to = target - Transform.Position;
        to.Y = 0f;
        if (to.Length() < 0.15f)
        {
            Target = null;
            motor.Move(Vector3.Zero, false, false);
            return;
        }

        motor.Move(Vector3.Normalize(to) * MathF.Min(1f, to.Length() * 2f), false, false);
    }
}

/// <summary>Stands in for the play screen controller: numbered panels, nothing else.</summary>
public sealed class TestPanels : Behaviour, IPlayScreenPanels
{
    public SceneObject[] UI = [];

    public SceneObject? Panel(int index) => index >= 0 && index < UI.Length ? UI[index] : null;
}
