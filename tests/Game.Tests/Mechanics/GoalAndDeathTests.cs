/*
 * Covers the ways a run ends and what follows from each. The goal freezes time and shows victory;
 * falling below the death height or touching a hazard freezes time and shows the body's own panel;
 * the death volume removes the player and shows game over while time runs on. MechWorld supplies
 * the floor, panels, player and clock, and a case without a floor lets the player fall. A time
 * scale of 0 is what marks a run as stopped, so many checks read it. The score list is tested on
 * the body directly.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Game.Foundation;
using QiaoKuai.Game.Mechanics;

namespace QiaoKuai.Game.Tests.Mechanics;

public class GoalAndDeathTests
{
    /// <summary>A player whose body has a death panel, standing on the floor.</summary>
    private static (TestPlayer Player, SceneObject Panel) Mortal(MechWorld w, Vector3 feet)
    {
        var player = w.Player(feet, withMark: false);
        var panel = w.Empty("SiWangJieMian");
        // Starts hidden, because the tests read the panel being active as the sign of a death.
        panel.SetActive(false);
        // The body dies only if it has this panel, so a player made without it can fall forever.
        player.Body.UIJieMian = panel;
        return (player, panel);
    }

    [Fact]
    public void Goal_PlayerEntering_FreezesTimeAndShowsTheVictoryPanel()
    {
        using var w = new MechWorld();
        w.Floor();
        var (victory, gameOver) = w.ResultPanels();
        w.Spawn(MechanicTemplates.BuildGuoGuan(), new Vector3(0f, 0f, 4f));
        var player = w.Player(Vector3.Zero, withMark: false);

        // The result of the walk is not checked: reaching the goal stops time, which can end the
        // walk before its target.
        player.WalkTo(new Vector3(0f, 0f, 4f), maxSeconds: 3f);

        Assert.Equal(0f, w.World.Time.TimeScale);
        Assert.True(victory.ActiveSelf);
        Assert.False(gameOver.ActiveSelf);
        var frozenAt = player.Position;
        // Thirty more frames with time at 0 must not move the player.
        w.Tick(30);
        Assert.Equal(frozenAt, player.Position);
    }

    [Fact]
    public void GoalAndDeathVolume_IgnoreAnythingButThePlayer()
    {
        using var w = new MechWorld();
        w.Floor();
        var (victory, gameOver) = w.ResultPanels();
        w.Spawn(MechanicTemplates.BuildGuoGuan(), new Vector3(0f, 0f, 4f));
        w.Spawn(MechanicTemplates.BuildSiWang(), new Vector3(8f, 0f, 4f));
        var stranger = w.Stranger(Vector3.Zero);
        for (var i = 0; i < 90; i++)
        {
            // Ninety steps add up to (8.1, 0, 4.5), which takes the stranger up to the death
            // volume centred at (8, 0, 4).
            stranger.Transform.Position += new Vector3(0.09f, 0f, 0.05f);
            w.Tick();
        }

        Assert.Equal(1f, w.World.Time.TimeScale);
        Assert.False(victory.ActiveSelf);
        Assert.False(gameOver.ActiveSelf);
        Assert.True(stranger.ActiveSelf);
    }

    /// <summary>
    /// The limit itself is survivable: -10 lives and -10.01 dies. There is no lower bound, so -500
    /// dies too.
    /// </summary>
    [Theory]
    [InlineData(-10f, false)]
    [InlineData(-9.99f, false)]
    [InlineData(-10.01f, true)]
    [InlineData(-500f, true)]
    public void DeathHeight_KillsOnlyStrictlyBelowIt(float y, bool dies)
    {
        using var w = new MechWorld();
        var o = w.Empty("Body", position: new Vector3(0f, y, 0f));
        var body = o.AddComponent<ZhuJiao>();
        // Given by hand, since without a panel the body would not die and the rows that expect a
        // death would fail.
        body.UIJieMian = w.Empty("Panel");
        body.UIJieMian.SetActive(false);
        w.Tick();

        Assert.Equal(dies, body.UIJieMian.ActiveSelf);
        // Death and the freeze go together: time stops in the rows that die and keeps its normal
        // rate in the others.
        Assert.Equal(dies ? 0f : 1f, w.World.Time.TimeScale);
    }

    [Fact]
    public void Falling_KillsOnce_RecordsTheTime_AndPlaysTheDeathSting()
    {
        using var w = new MechWorld();
        var stings = w.RecordStings();
        var (player, panel) = Mortal(w, new Vector3(0f, 0f, 0f));
        // The fraction is dropped, so 42.9 is recorded as "42" below.
        player.Body.TimeSpend(42.9f);

        // There is no floor, and three seconds of falling take the body past the death height.
        w.Seconds(3f);

        Assert.True(player.Position.Y < -10f);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, w.World.Time.TimeScale);
        Assert.Equal("42", w.Prefs.GetString(SavedKeys.Scores));
        Assert.Equal([ZhuJiao.SiWangSting], stings);

        // Still below the height with time frozen: no second death.
        w.Tick(10);
        // The death itself set time to 0, and a frozen clock keeps the height check from killing,
        // so the sting is not played again.
        Assert.Single(stings);
    }

    [Fact]
    public void BelowTheDeathHeight_WhileTimeIsFrozen_DoesNotKill()
    {
        using var w = new MechWorld();
        var (player, panel) = Mortal(w, new Vector3(0f, -20f, 0f));
        // Frozen before the first tick; with time running, a body at -20 would die at once.
        w.World.Time.TimeScale = 0f;
        w.Tick(5);
        Assert.False(panel.ActiveSelf);
        Assert.False(w.Prefs.HasKey(SavedKeys.Scores));
    }

    [Fact]
    public void WithoutADeathPanel_TheBodyNeverDies()
    {
        using var w = new MechWorld();
        var player = w.Player(Vector3.Zero, withMark: false);
        // The fall goes past the death height, but without a panel there is no freeze and no
        // recorded score.
        w.Seconds(3f);
        Assert.True(player.Position.Y < -10f);
        Assert.Equal(1f, w.World.Time.TimeScale);
        Assert.False(w.Prefs.HasKey(SavedKeys.Scores));
    }

    /// <summary>
    /// The new time is placed by value: 11 into "9,10,100" gives 100,11,10,9. A time already listed
    /// is not added twice. With ten entries, 200 pushes out the 10, while 5 is itself dropped as
    /// the smallest. Text that is no number stays in the list, ahead of the numbers.
    /// </summary>
    [Theory]
    [InlineData("30,20,10", 20, "30,20,10")]
    [InlineData("30,20,10", 25, "30,25,20,10")]
    [InlineData("", 0, "0")]
    [InlineData("0", 0, "0")]
    [InlineData("100,90,80,70,60,50,40,30,20,10", 200, "200,100,90,80,70,60,50,40,30,20")]
    [InlineData("100,90,80,70,60,50,40,30,20,10", 5, "100,90,80,70,60,50,40,30,20,10")]
    [InlineData("9,10,100", 11, "100,11,10,9")]
    [InlineData("abc,20", 7, "abc,20,7")]
    public void ScoreList_NoDuplicates_LargestFirst_AtMostTen(string stored, int time, string expected)
    {
        using var w = new MechWorld();
        // For the empty row the key is left unset, so the row covers a first run with no saved
        // list.
        if (stored.Length > 0)
        {
            w.Prefs.SetString(SavedKeys.Scores, stored);
        }

        var body = w.Empty("Body").AddComponent<ZhuJiao>();
        // The time is set and the list updated directly, so no fall or panel is needed.
        body.time = time;
        body.FengShuChuLi();

        Assert.Equal(expected, w.Prefs.GetString(SavedKeys.Scores));
    }

    [Theory]
    [InlineData(3.99f, 3)]
    [InlineData(-2.5f, -2)]
    [InlineData(0f, 0)]
    public void TimeSpend_KeepsTheWholePart_TowardZero(float given, int kept)
    {
        // The body needs no world for this; the value is cut toward zero, so -2.5 becomes -2 and
        // not -3.
        var body = new SceneObject("b").AddComponent<ZhuJiao>();
        body.TimeSpend(given);
        Assert.Equal(kept, body.time);
    }

    [Fact]
    public void Hazard_TouchingItKills_AndStillRidesWithTheHazardsCarrier()
    {
        using var w = new MechWorld();
        w.Floor();
        var carrier = w.Empty("Carrier", position: new Vector3(0f, 0f, 3f));
        // The hazard hangs under a carrier, because a contact also makes the player a child of the
        // touched piece's parent.
        w.Spawn(MechanicTemplates.BuildShangBan(), Vector3.Zero, carrier.Transform);
        var (player, panel) = Mortal(w, Vector3.Zero);

        player.WalkTo(new Vector3(0f, 0f, 3f), maxSeconds: 3f);

        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, w.World.Time.TimeScale);
        // The death does not cut the contact short: the player is still handed over to the
        // carrier.
        Assert.Same(carrier.Transform, player.Object.Transform.Parent);
    }

    [Fact]
    public void StartPad_SteppingOffHidesIt_AndWalkingBackFindsNothingThere()
    {
        using var w = new MechWorld();
        w.Floor();
        var start = w.Spawn(MechanicTemplates.BuildQiDian(), Vector3.Zero);
        // Placed slightly above the pad, so that the player comes to rest on it during the ten
        // frames that follow.
        var player = w.Player(new Vector3(0f, 0.3f, 0f), withMark: false);
        w.Tick(10);
        Assert.True(start.ActiveSelf);

        Assert.True(player.WalkTo(new Vector3(4f, 0f, 0f)));
        Assert.False(start.ActiveSelf);
        Assert.Null(player.Object.Transform.Parent);

        Assert.True(player.WalkTo(Vector3.Zero));
        Assert.False(start.ActiveSelf);
        // The player now stands at floor height, so the hidden pad no longer carries anyone.
        Assert.InRange(player.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void DeathVolume_RemovesThePlayer_ShowsGameOver_AsksForAnInterstitial_AndKeepsTimeRunning()
    {
        using var w = new MechWorld();
        w.Floor();
        // An interstitial must be loaded beforehand, or asking for one at the death would have
        // nothing to show.
        var sdk = w.LoadedInterstitial();
        var (victory, gameOver) = w.ResultPanels();
        var volume = w.Spawn(MechanicTemplates.BuildSiWang(), new Vector3(0f, 0f, 4f));
        var player = w.Player(Vector3.Zero, withMark: false);
        // No overlay before the walk, so the one found afterwards comes from the death.
        Assert.Null(sdk.CurrentOverlay);

        player.WalkTo(new Vector3(0f, 0f, 4f), maxSeconds: 3f);

        Assert.False(player.Object.ActiveSelf);
        Assert.True(gameOver.ActiveSelf);
        Assert.False(victory.ActiveSelf);
        // Nobody assigned this panel to the volume here; the volume holds the world's game-over
        // panel by itself.
        Assert.Same(gameOver, volume.GetComponent<SiWang>()!.SiWang_UI);
        // Unlike a fall or a hazard, this death leaves the clock at its normal rate.
        Assert.Equal(1f, w.World.Time.TimeScale);
        Assert.NotNull(sdk.CurrentOverlay);
    }

    [Fact]
    public void CharacterTakenOutOfItsPlayCopyByAContact_GoesWhenThatCopyIsThrownAway()
    {
        using var w = new MechWorld();
        w.Floor();
        var copy = w.Empty("UIDT(Clone)");
        var level = w.Empty("Level", copy.Transform);
        var step = MechWorld.Box("Step", new Vector3(2f, 0.3f, 2f));
        step.GetComponent<Engine.Physics.BoxCollider>()!.Center = new Vector3(0f, 0.15f, 0f);
        w.Spawn(step, new Vector3(0f, 0f, 3f), level.Transform);
        // The player starts inside the play copy, but contacts change its parent, as the walk onto
        // the step and off again does.
        var player = w.Player(Vector3.Zero, withMark: false, parent: copy.Transform);

        Assert.True(player.WalkTo(new Vector3(0f, 0f, 3f)));
        Assert.True(player.WalkTo(new Vector3(0f, 0f, -3f)));
        // The player now has no parent, so destroying the copy cannot reach it through the
        // hierarchy.
        Assert.Null(player.Object.Transform.Parent);

        copy.Destroy();
        w.Tick(2);
        Assert.True(player.Object.IsDestroyed);
        // A character left behind would still carry the tag and be found as the player by later
        // lookups.
        Assert.Null(w.World.FindWithTag("Player"));
    }
}
