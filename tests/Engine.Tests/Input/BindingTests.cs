/*
 * Checks the table that maps keys and pad buttons to named actions, both alone and through a
 * running InputSystem. The first tests edit an InputBindings directly, then save, load, parse or
 * search it for clashes. The later ones change or use the bindings of a FrameClock's input, feed
 * it from a ManualSource or a parsed script, and read actions, buttons and axes after each step.
 * Each test builds its own bindings, so a rebinding in one cannot reach another.
 */
using System.Numerics;
using QiaoKuai.Engine.Diagnostics;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Storage;

namespace QiaoKuai.Engine.Tests.Input;

public class BindingTests
{
    private const string Key = "KeyBindings";

    [Fact]
    public void Rebound_Keys_SurviveTheStore_AndTheOldKeyNoLongerWorksTheAction()
    {
        var prefs = new MemoryPreferenceStore();
        var bindings = new InputBindings();
        bindings.SetKey(InputActions.Jump, 0, KeyCode.J);
        // Setting a slot to None empties it: MoveForward then lists W alone, and the stored text
        // has to keep that gap rather than bring the default back.
        bindings.SetKey(InputActions.MoveForward, 1, KeyCode.None);
        bindings.Save(prefs, Key);

        // Loading into a fresh object proves the values came from the store, since this one starts
        // with the defaults.
        var again = new InputBindings();
        again.Load(prefs, Key);

        Assert.Equal([KeyCode.J], again.KeysOf(InputActions.Jump));
        Assert.Equal([KeyCode.W], again.KeysOf(InputActions.MoveForward));
        Assert.True(again.IsDefault(InputActions.Use));
        Assert.False(again.Binds(InputActions.Jump, KeyCode.Space));
        // Pad buttons are bound apart from the key slots, so replacing Space with J leaves PadA
        // working Jump.
        Assert.True(again.Binds(InputActions.Jump, InputActions.PadA));
    }

    /// <summary>
    /// A bad entry costs only its own action: Use=F in front of it must still be applied. One
    /// unknown name spoils the whole entry, as in "Space Banana". The last row holds two bad
    /// entries and looks for the warning about Fly, while Jump still falls back to its default.
    /// </summary>
    [Theory]
    [InlineData("Jump=Spacebar", "Jump", "does not name keys")]
    [InlineData("Jump=", "Jump", "does not name keys")]
    [InlineData("Jump", "Jump", "does not name keys")]
    [InlineData("Jump=Space Banana", "Jump", "does not name keys")]
    [InlineData("Fly=F;Jump=", "Jump", "no action \"Fly\"")]
    public void Read_DamagedOrUnknownEntry_GivesThatActionItsDefault_WithAWarning(string stored, string action, string warning)
    {
        var log = new Log();
        var bindings = new InputBindings();

        bindings.Read("Use=F;" + stored, log);

        Assert.Equal(InputActions.Defaults.Single(a => a.Name == action).DefaultKeys, bindings.KeysOf(action));
        Assert.Equal([KeyCode.F], bindings.KeysOf(InputActions.Use));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void Conflicts_NameTheKeyAndEveryActionOnIt_UntilReset()
    {
        var bindings = new InputBindings();
        // Space is already Jump's default key, so giving it to Use as well creates exactly one
        // clash.
        bindings.SetKey(InputActions.Use, 0, KeyCode.Space);

        var conflict = Assert.Single(bindings.Conflicts());
        Assert.Equal(KeyCode.Space, conflict.Key);
        Assert.Equal([InputActions.Jump, InputActions.Use], conflict.Actions);

        bindings.ResetAll();
        Assert.Empty(bindings.Conflicts());
    }

    /// <summary>
    /// A null clash means the two actions may share the key. Otherwise the actions are expected in
    /// a fixed order that does not depend on which was rebound: EditorUndo is the one changed in
    /// both rows, yet it comes second.
    /// </summary>
    [Theory]
    [InlineData(InputActions.Jump, KeyCode.G, null)] // jump in play, grab in the editor: never both at once
    [InlineData(InputActions.EditorUndo, KeyCode.G, new[] { InputActions.EditorGrab, InputActions.EditorUndo })]
    [InlineData(InputActions.EditorUndo, KeyCode.Q, new[] { InputActions.TurnLeft, InputActions.EditorUndo })] // the editor turns its camera with Q too
    public void Conflicts_CountOnlyWhereBothActionsWork(string action, KeyCode key, string[]? clash)
    {
        var bindings = new InputBindings();
        bindings.SetKey(action, 0, key);

        var conflicts = bindings.Conflicts();

        if (clash is null)
        {
            Assert.Empty(conflicts);
        }
        else
        {
            var conflict = Assert.Single(conflicts);
            Assert.Equal(key, conflict.Key);
            Assert.Equal(clash, conflict.Actions);
        }
    }

    /// <summary>
    /// The other conflict tests rest on this: they expect a single clash, which holds only while
    /// the default table adds none of its own.
    /// </summary>
    [Fact]
    public void Defaults_ClashNowhere() => Assert.Empty(new InputBindings().Conflicts());

    [Fact]
    public void Axes_AndJump_FollowTheBindings()
    {
        var source = new ManualSource();
        var clock = FrameClock.With(source);
        clock.Input.Bindings.SetKey(InputActions.MoveRight, 0, KeyCode.L);
        clock.Input.Bindings.SetKey(InputActions.Jump, 0, KeyCode.K);

        // Both edges of the change are tested: first the new keys must work the axis and the
        // button, then the old D and Space must do nothing.
        source.Keys.UnionWith([KeyCode.L, KeyCode.K]);
        var input = clock.Step();
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        Assert.True(input.GetButtonDown("Jump"));

        source.Keys.Clear();
        source.Keys.UnionWith([KeyCode.D, KeyCode.Space]);
        // The extra step moves past the frame on which K is released, leaving only the effect of D
        // and Space to be read.
        clock.Step();
        input = clock.Step();
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        Assert.False(input.GetButton("Jump"));
    }

    [Fact]
    public void PadButtonsAndTheLeftStick_WorkTheActionsAndAxes()
    {
        var source = new ManualSource();
        var clock = FrameClock.With(source);
        // A pad button travels in the same held-key set as the keyboard, while the sticks arrive
        // as named axes.
        source.Keys.Add(InputActions.PadB);
        source.Axes[InputSystem.LeftStickY] = 0.6f;
        source.Axes[InputSystem.RightStickX] = -0.5f;

        var input = clock.Step();

        Assert.True(input.GetActionDown(InputActions.Crouch));
        Assert.Equal(0.6f, input.GetAxisRaw("Vertical"), 5);
        Assert.Equal(new Vector2(-0.5f, 0f), input.GetStick(right: true));
        input = clock.Step();
        Assert.True(input.GetAction(InputActions.Crouch));
        Assert.False(input.GetActionDown(InputActions.Crouch));
        source.Keys.Clear();
        input = clock.Step();
        Assert.True(input.GetActionUp(InputActions.Crouch));
    }

    [Fact]
    public void WhileTheUiOwnsTheInput_TheGameReadsNothing()
    {
        var source = new ManualSource();
        var clock = FrameClock.With(source);
        source.Keys.UnionWith([KeyCode.W, KeyCode.Space]);
        source.Contacts[0] = new Vector2(10, 10);
        source.Axes[InputSystem.RightStickX] = 1f;
        var input = clock.Step();

        // The flags are set after the step and still hide this frame's input, so they act when a
        // value is read, not when it is sampled.
        input.GameInputBlocked = true;
        input.GamePointerBlocked = true;

        Assert.False(input.GetKey(KeyCode.W));
        Assert.False(input.GetKeyDown(KeyCode.Space));
        Assert.False(input.GetButtonDown("Jump"));
        Assert.False(input.GetAction(InputActions.MoveForward));
        Assert.Equal(0f, input.GetAxis("Vertical"));
        Assert.Equal(Vector2.Zero, input.GetStick(right: true));
        Assert.Equal(0, input.TouchCount);
        Assert.Empty(input.Touches);
        Assert.False(input.GetMouseButtonDown(0));

        input.GameInputBlocked = false;
        // No step has run since the block was lifted, so the key's down edge was kept, not lost.
        // Touches stay hidden because they have a flag of their own.
        Assert.True(input.GetKeyDown(KeyCode.Space));
        Assert.Equal(0, input.TouchCount);
        input.GamePointerBlocked = false;
        Assert.Equal(1, input.TouchCount);
    }

    [Fact]
    public void Script_PadAndSticks_ReachTheActionsAndAxes()
    {
        var script = ScriptedInputSource.Parse("""
            0    pad down X
            0    stick left -1 0
            0    trigger left 0.5
            0.1  pad up X
            0.1  stick left 0 0
            """);
        // Frames fall at 0, 0.05 and 0.1 s, so the third step is the one that meets the release of
        // X and the centred stick.
        var clock = FrameClock.With(script, 0.05);

        var input = clock.Step();
        Assert.True(input.GetActionDown(InputActions.Use));
        Assert.Equal(-1f, input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.5f, input.GetTrigger(right: false));
        clock.Step();
        input = clock.Step();
        Assert.True(input.GetActionUp(InputActions.Use));
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
    }
}
