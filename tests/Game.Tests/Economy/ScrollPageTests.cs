/*
 * Checks the paged card row: its layout, drag, glide and snap, the reports to its items, and
 * moving it by tap, keys, pad and wheel. Tests build a ScrollPageWorld, act through a played
 * script, a key press or a direct call on the page, let it settle for a second of frames, then
 * read the centred id and the items' x positions. An x of 0 is the centre of the page, and a snap
 * ends with the chosen item there. Later tests cover the easing curve and the camera and wave that
 * a centred character card sets off.
 */
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Control;
using QiaoKuai.Game.Economy;
using QiaoKuai.Game.Figures;

namespace QiaoKuai.Game.Tests.Economy;

public class ScrollPageTests
{
    /// <summary>
    /// The card width of 200 plus the margin of 20 that ScrollPageWorld sets; the two must change
    /// together.
    /// </summary>
    private const float Pitch = 220f;

    [Fact]
    public void SetUp_LaysTheItemsOutAPitchApart_AndDrawsTheCentredOneLarger()
    {
        using var fx = new ScrollPageWorld(items: 3, pitchScale: 0.2f);
        fx.Settle();

        Assert.Equal([0f, 220f, 440f], fx.Xs);
        Assert.Equal(0, fx.Page.NowItemID);
        Assert.Equal(1.2f, fx.Scale(0), 4);
        Assert.Equal(1f, fx.Scale(1), 4);
        // The cards are built 1 × 1, so this size can only have come from the page.
        Assert.Equal(new Vector2(200f, 300f), ((RectTransform)fx.Page.Content!.GetChild(2)).SizeDelta);
    }

    /// <summary>
    /// The scale is 1 + pitchScale × (1 − distance / 220), and stays 1 beyond a pitch. For −0.5 at
    /// 55 that is 1 − 0.5 × 0.75 = 0.625.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, 1.2f)]
    [InlineData(0.2f, 110f, 1.1f)]
    [InlineData(0.2f, 220f, 1f)]
    [InlineData(0.2f, 700f, 1f)]
    [InlineData(-0.5f, 0f, 0.5f)]
    [InlineData(-0.5f, 55f, 0.625f)]
    public void Scale_FollowsTheDistanceFromTheCentre_UpToAPitch(float pitchScale, float x, float expected)
    {
        using var fx = new ScrollPageWorld(items: 1, pitchScale: pitchScale);
        fx.Settle();
        var item = fx.Page.ScollList[0];
        // Placed by hand once the row is at rest, so that no running snap moves the item before
        // its scale is worked out.
        item.JuXing.AnchoredPosition = new Vector2(x, 0f);

        fx.Page.sizeUpdata(item);

        Assert.Equal(expected, fx.Scale(0), 4);
    }

    [Fact]
    public void ADragStep_IsClampedTo60_AndMovesTheItems2Point2TimesThat_AlongTheRowOnly()
    {
        using var fx = new ScrollPageWorld(items: 3);
        fx.Settle();

        // One frame of 100 px right and 5 up, then the finger holds still.
        fx.Play("""
            0 touch down 0 960 540
            +0.02 touch move 0 1060 545
            """);

        // 60 × 2.2 + 60 × one frame; the glide has not started while the finger is down.
        Assert.Equal([133f, 353f, 573f], fx.Xs);
        Assert.Equal(0f, ((RectTransform)fx.Page.Content!.GetChild(0)).AnchoredPosition.Y);
    }

    /// <summary>
    /// Cards move 2.2 units per pixel of a slow drag: 100 px is 220, a whole pitch, and 60 px is
    /// 132, just past the half pitch where item 1 becomes the nearest.
    /// </summary>
    [Theory]
    [InlineData("0 drag 0 960 540 860 540 0.5", 1)] // a slow drag of 100 px: the row ends nearest item 1
    [InlineData("0 drag 0 960 540 900 540 0.5", 1)] // slowly 60 px: hardly a glide, item 1
    [InlineData("0 drag 0 960 540 900 540 0.05", 4)] // a fling of the same 60 px glides on to the last item
    [InlineData("0 drag 0 960 540 1300 540 0.5", 0)] // dragged past the first item: back to it
    [InlineData("0 drag 0 960 540 -600 540 0.6", 4)] // far past the last item: it
    public void AfterADragOrAFling_TheNearestItemSnapsExactlyIntoTheCentre(string script, int expected)
    {
        using var fx = new ScrollPageWorld(items: 5);
        fx.Settle();

        fx.Play(script);
        fx.Settle();

        Assert.Equal(expected, fx.Page.NowItemID);
        // Each item must stand a whole number of pitches from the chosen one: with item 1 centred,
        // the row is −220, 0, 220, 440, 660.
        Assert.Equal(Enumerable.Range(0, 5).Select(k => (k - expected) * Pitch), fx.Xs);
    }

    [Fact]
    public void AGlide_LastsAtMost035Seconds_EvenWhileTheStepIsStillLarge()
    {
        using var fx = new ScrollPageWorld(items: 5);
        fx.Settle();
        fx.Play("0 drag 0 960 540 600 540 0.1");
        var steps = 0;
        var last = fx.Xs[0];
        while (steps < 60)
        {
            fx.Tick();
            var now = fx.Xs[0];
            // A target other than 0 shows that the snap has chosen its item, and an unchanged
            // position that the glide has stopped. Only frames in which the row still glided are
            // counted; a glide that never ended would count to 60 and fail the range below.
            if (fx.Page.TargetItemID != 0 || now == last)
            {
                break;
            }

            last = now;
            steps++;
        }

        // The snap took over within 0.35 s of the release (21 frames at 60 per second, and one to begin).
        Assert.InRange(steps, 1, 22);
    }

    [Fact]
    public void TwoItemsTiedForTheCentre_TheEarlierOneIsChosen()
    {
        using var fx = new ScrollPageWorld(items: 4);
        fx.Settle();
        // Press and release are called directly, so the row can be placed by hand between them
        // without a drag or a glide of its own.
        fx.Page.OnScrollDown();
        foreach (var item in fx.Page.ScollList)
        {
            item.JuXing.AnchoredPosition -= new Vector2(330f, 0f); // items 1 and 2 at −110 and +110
        }

        fx.Page.OnScrollUp();
        fx.Settle();

        Assert.Equal(1, fx.Page.NowItemID);
    }

    [Theory]
    [InlineData(0f, 2)] // released where it was pressed: a tap centres the tapped card
    [InlineData(2f, 2)] // within 2 px is still a tap
    [InlineData(3f, 0)] // 3 px is a (small) drag: the row snaps back to the nearest item
    public void APressAndRelease_OnACard_IsATapWithin2Pixels(float moved, int expected)
    {
        using var fx = new ScrollPageWorld(items: 3);
        fx.Settle();
        // The third card's centre on the screen: the middle at 960 plus two pitches of 220.
        var x = 960f + 440f;
        // The script needs a decimal point whatever the culture of the machine.
        var up = (x + moved).ToString(System.Globalization.CultureInfo.InvariantCulture);

        fx.Play($"""
            0 touch down 0 {x} 540
            +0.1 touch move 0 {up} 540
            +0.1 touch up 0
            """);
        fx.Settle();

        Assert.Equal(expected, fx.Page.NowItemID);
    }

    /// <summary>
    /// A stand-alone scroll item that notes when it is reported as centred. It stores the id the
    /// page gives it and adds that id on each report, so the list shows both how often and under
    /// which id.
    /// </summary>
    private sealed class Reports : Behaviour, IFScrollItem
    {
        public List<int> Pitched { get; } = [];

        public int Id { get; private set; }

        public void OnScrollInit(FScrollPage page, int ItemID) => Id = ItemID;

        public void OnScrollClick()
        {
        }

        public void OnScrollPitch() => Pitched.Add(Id);
    }

    private static Reports[] Recording(ScrollPageWorld fx)
    {
        // The recorders are added after the world has been built, so the page is set up again to
        // give them their ids. Settling then centres item 0, which leaves one report in reports[0]
        // before a test begins. Callers build the world without character cards.
        var reports = Enumerable.Range(0, fx.Page.Content!.ChildCount).Select(k => fx.Page.Content.GetChild(k).SceneObject.AddComponent<Reports>()).ToArray();
        fx.Page.Init(0);
        fx.Settle();
        return reports;
    }

    [Fact]
    public void MoveToItemID_ReportsTheNewCentredItemOnce_AfterTheSnapHasSettled()
    {
        using var fx = new ScrollPageWorld(items: 3, characterCards: false);
        var reports = Recording(fx);
        Assert.Equal([0], reports[0].Pitched);

        fx.Page.MoveToItemID(2);
        // A sixth of a second, too short for the snap to end.
        fx.Tick(10);
        Assert.Empty(reports[2].Pitched); // still snapping
        fx.Settle();

        Assert.Equal([2], reports[2].Pitched);
        Assert.Equal([-440f, -220f, 0f], fx.Xs);
    }

    [Fact]
    public void MoveToItemID_OfTheCentredItem_MovesNothingAndReportsNothing()
    {
        using var fx = new ScrollPageWorld(items: 3, characterCards: false);
        var reports = Recording(fx);

        fx.Page.MoveToItemID(0);
        fx.Tick(5);
        // Read during the time a snap would take, as a row that moved out and back would look
        // right after settling.
        var midway = fx.Xs;
        fx.Settle();

        Assert.Equal([0f, 220f, 440f], midway);
        Assert.Equal([0], reports[0].Pitched);
    }

    [Fact]
    public void MoveToItemID_OfAnIdNoItemHas_CentresTheFirstItem_AndReportsNothing()
    {
        using var fx = new ScrollPageWorld(items: 3, characterCards: false);
        var reports = Recording(fx);
        // Moves away from the first item, so that the return to it below is a real movement.
        fx.Page.MoveToItemID(2);
        fx.Settle();

        fx.Page.MoveToItemID(9);
        fx.Settle();

        // The unknown id is kept as the current one even though the row shows the first item; no
        // item has that id, so none is reported.
        Assert.Equal(9, fx.Page.NowItemID);
        Assert.Equal([0f, 220f, 440f], fx.Xs);
        Assert.Equal([0], reports[0].Pitched);
        Assert.Equal([2], reports[2].Pitched);
    }

    [Fact]
    public void ASnapThatReplacesOneInProgress_GoesOnFromWhereTheItemsAre_AndEndsWithEachOnItsPlace()
    {
        using var fx = new ScrollPageWorld(items: 5);
        fx.Settle();
        fx.Page.MoveToItemID(4);
        // Stops partway to item 4, whose snap would take the first card from 0 to −880.
        fx.Tick(8);
        var midway = fx.Xs[0];

        fx.Page.MoveToItemID(1);
        var next = fx.Xs[0];
        fx.Settle();

        Assert.InRange(midway, -1000f, -400f);
        // With midway at −400 or less, a restart from 0 would lie more than 300 away and fail.
        Assert.InRange(next, midway - 1f, midway + 300f); // on toward item 1, not back to where the first snap began
        Assert.Equal([-220f, 0f, 220f, 440f, 660f], fx.Xs);
    }

    [Fact]
    public void BeingShownAgain_SetsThePageUpAfresh_OnItemZero()
    {
        using var fx = new ScrollPageWorld(items: 3);
        fx.Settle();
        fx.Page.MoveToItemID(2);
        fx.Settle();

        fx.Page.SceneObject.SetActive(false);
        fx.Tick();
        fx.Page.SceneObject.SetActive(true);
        fx.Settle();

        Assert.Equal(0, fx.Page.NowItemID);
        Assert.Equal([0f, 220f, 440f], fx.Xs);
    }

    [Fact]
    public void TheDictionaryForm_UsesTheKeysAsIds_InTheDictionarysOrder()
    {
        using var fx = new ScrollPageWorld(items: 3);
        fx.Settle();
        // Item 1 is left out and the other two are swapped, so ids and places can come only from
        // the dictionary, not from the child order.
        var items = new Dictionary<string, FScrollItem> { ["7"] = fx.Item(2), ["3"] = fx.Item(0) };

        fx.Page.Init(3, items);
        fx.Settle();

        Assert.Equal([7, 3], fx.Page.ScollList.Select(o => o.countID));
        Assert.Equal(3, fx.Item(0).ItemID);
        // Id 3 is second in the list and centred, so id 7 before it stands one pitch to the left.
        Assert.Equal(-220f, ((RectTransform)fx.Item(2).Transform).AnchoredPosition.X, 1);
        Assert.Equal(0f, ((RectTransform)fx.Item(0).Transform).AnchoredPosition.X, 1);
    }

    [Fact]
    public void APageWithoutItems_StartsNoSnap()
    {
        using var fx = new ScrollPageWorld(items: 0);
        fx.Settle();

        fx.Page.MoveToItemID(0);
        fx.Settle();

        Assert.Empty(fx.Page.ScollList);
        Assert.Empty(fx.World.Log.Errors);
    }

    /// <summary>
    /// Shares outside 0 to 1 are held to the ends, so a late frame cannot carry a snap past its
    /// goal. Halfway the curve is already above 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1.0877f)]
    [InlineData(-3f, 0f)]
    [InlineData(2f, 1f)]
    public void TheEase_StartsAt0_OvershootsAndEndsAt1(float share, float expected) =>
        Assert.Equal(expected, FScrollPage.getProgress(share), 3);

    [Fact]
    public void TheEase_PeaksAtAbout110_At58Percent()
    {
        // Samples the curve in thousandths and keeps the highest point together with its time.
        var peak = Enumerable.Range(0, 1001).Select(k => (T: k / 1000f, P: FScrollPage.getProgress(k / 1000f))).MaxBy(x => x.P);

        Assert.Equal(1.10f, peak.P, 2);
        Assert.InRange(peak.T, 0.56f, 0.6f);
    }

    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(0, 1, true)]
    [InlineData(5, 6, false)] // beyond the five characters: only the camera turns
    public void CentringACharacterCard_TurnsTheShowcaseCamera_AndWavesItsCharacter(int id, int cameraId, bool waves)
    {
        using var fx = new ScrollPageWorld(items: 6);
        var camera = fx.World.CreateObject("Camera").AddComponent<CameraRenWuXuaZhe>();
        var animators = Enumerable.Range(0, 5).Select(k => Figure.AddAnimator(fx.World.CreateObject("Figure" + k))).ToArray();
        for (var k = 0; k < 6; k++)
        {
            // The cards share one camera and the same five animators; a card's id picks its
            // figure, so card 5 has none to wave.
            fx.Item(k).cameraRenWuXuaZhe = camera;
            fx.Item(k).animators = animators;
        }

        // The page starts on item 0, and a move to the centred item does nothing. Going to card 1
        // first makes the case of id 0 a real move.
        fx.Page.MoveToItemID(1);
        fx.Tick(300); // the first card's wave and the second's are over
        Assert.All(animators, a => Assert.True(a.IsInState(Figure.GroundedState)));

        fx.Page.MoveToItemID(id);
        fx.Settle();

        // The camera counts from 1 and the cards from 0, so card 2 asks for camera 3.
        Assert.Equal(cameraId, camera.ID);
        Assert.Equal(waves, animators.Any(a => a.IsInState(Figure.WaveState) || a.IsInTransition));
        if (waves)
        {
            Assert.True(animators[id].IsInState(Figure.WaveState));
        }
    }

    [Fact]
    public void TheWave_PlaysOnce_ThenTheFigureStandsAgain()
    {
        using var fx = new ScrollPageWorld(items: 0);
        var animator = Figure.AddAnimator(fx.World.CreateObject("Figure"));
        fx.Tick();

        animator.Play(Figure.WaveState);
        fx.Tick(30);
        Assert.True(animator.IsInState(Figure.WaveState));
        // The length of the clip in frames at 60 per second, plus half a second for the change
        // back to standing.
        fx.Tick((int)(FigureWaveClip.Seconds * 60) + 30);

        Assert.True(animator.IsInState(Figure.GroundedState));
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, 1)]
    [InlineData(KeyCode.JoystickDpadRight, 1)]
    [InlineData(KeyCode.LeftArrow, 0)] // nothing before the first card
    public void TheArrowsAndThePad_MoveTheFocusOneCard_AndThePageFollows(KeyCode key, int expected)
    {
        using var fx = new ScrollPageWorld(items: 3, withPanel: true);
        fx.Settle();
        var events = fx.World.GetSystem<EventSystem>()!;
        Assert.Same(fx.Item(0), events.Focused);

        fx.Press(key); // the first press only shows the focus
        fx.Press(key);
        fx.Settle();

        Assert.Equal(expected, fx.Page.NowItemID);
        Assert.Same(fx.Item(expected), events.Focused);
    }

    [Theory]
    [InlineData(-1f, 1)] // toward the player: on one
    [InlineData(-3f, 1)] // one step however far it turns in a frame
    [InlineData(1f, 0)] // away: back, and there is nothing before the first
    public void TheWheelOverThePage_StepsOneItem_AndTheFocusFollows(float wheel, int expected)
    {
        using var fx = new ScrollPageWorld(items: 3, withPanel: true);
        fx.Settle();
        // The page covers y from 340 to 740, so the pointer is over it; a frame runs before the
        // wheel turns.
        fx.Keys.Mouse = new Vector2(960f, 450f);
        fx.Tick();

        // The key source clears the wheel once it has been sampled, so the turn lasts a single
        // frame.
        fx.Keys.Wheel = wheel;
        fx.Tick();
        fx.Settle();

        Assert.Equal(expected, fx.Page.NowItemID);
        Assert.Same(fx.Item(expected), fx.World.GetSystem<EventSystem>()!.Focused);
    }

    [Fact]
    public void EnterOnAFocusedCard_IsATap_AndNoDrag()
    {
        using var fx = new ScrollPageWorld(items: 3, withPanel: true);
        fx.Settle();
        var events = fx.World.GetSystem<EventSystem>()!;
        // Focusing the card already brings it to the centre, so the key press that follows must
        // leave the row where it is.
        events.Focus(fx.Item(2));
        fx.Settle();

        fx.Press(KeyCode.Return);
        fx.Settle();

        Assert.Equal(2, fx.Page.NowItemID);
        Assert.False(fx.Page.isScroll);
    }
}
