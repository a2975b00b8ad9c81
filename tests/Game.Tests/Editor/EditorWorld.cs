using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Editor;
using QiaoKuai.Game.Level;
using QiaoKuai.Game.Scenes;
using QiaoKuai.Game.Screens;
using QiaoKuai.Game.Tests.Screens;

namespace QiaoKuai.Game.Tests.Editor;

/// <summary>
/// The game's scenes in a current world (the main scene's fixture: a data folder with the shipped levels, quiet
/// stand-ins for the platform), a user levels folder of its own, and the level editor's scene loaded, so a test
/// plays the editor frame by frame with keys and input scripts.
/// </summary>
internal sealed class EditorWorld : IDisposable
{
    private readonly string _levels = Path.Combine(Path.GetTempPath(), "qiaokuai-user-levels-" + Guid.NewGuid().ToString("N"));

    public EditorWorld(bool load = true, int shippedLevels = 3)
    {
        Fx = new ScreensWorld(levels: 0, load: false);
        for (var k = 1; k <= shippedLevels; k++)
        {
            File.Copy(RepositoryRoot.Combine("data", "byte", $"V{k}.txt"), Path.Combine(Fx.Root, "byte", $"V{k}.txt"));
        }

        World.Services.Set(new UserLevels(_levels));
        if (load)
        {
            World.Scenes.LoadNow(EditorScene.BuildIndex);
            Fx.Tick(2);
        }
    }

    public ScreensWorld Fx { get; }

    public World World => Fx.World;

    public string LevelsFolder => _levels;

    public UserLevels UserLevels => UserLevels.Of(World);

    public LevelEditor Editor => World.FindObjectOfType<LevelEditor>(includeInactive: true)!;

    public EditorSession Session => Editor.Session;

    /// <summary>The level's roots the editor's user put there: all but the play template's fixed pieces a new level starts with.</summary>
    public List<EditorNode> Built => [.. Session.Level.Roots.Where(r => LevelParts.FixedName(r.Name) is null)];

    /// <summary>The level's objects but the fixed pieces.</summary>
    public int BuiltCount => Session.Level.All().Count(n => LevelParts.FixedName(n.Name) is null);

    public SceneObject EditorRoot => Editor.SceneObject;

    public ShuJuCuLi State => Fx.State;

    public ChangJingGuanLi Switcher => Fx.Switcher;

    public SceneObject Holder => Switcher.games[ChangJingGuanLi.PlayHolder]!;

    public UiPanel? Front => Fx.Front;

    public Selectable? Focused => Fx.Focused;

    public void Tick(int frames = 1) => Fx.Tick(frames);

    public void Press(KeyCode key) => Fx.Press(key);

    /// <summary>A key held with another one down (Shift, Ctrl).</summary>
    public void Press(KeyCode modifier, KeyCode key)
    {
        Fx.Keys.Held.Add(modifier);
        Fx.Press(key);
        Fx.Keys.Held.Remove(modifier);
    }

    public ScriptedInputSource Play(string script) => Fx.Play(script);

    /// <summary>Plays an input script file from the repository's tests folder.</summary>
    public ScriptedInputSource PlayFile(string name) => Fx.Play(File.ReadAllText(RepositoryRoot.Combine("tests", "Game.Tests", "Editor", name)));

    /// <summary>The button named name under the editor's scene (inactive ones too).</summary>
    public Button Button(string name) => ScreensWorld.Find(EditorRoot, name).GetComponent<Button>()!;

    public void Dispose()
    {
        Fx.Dispose();
        try
        {
            Directory.Delete(_levels, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
