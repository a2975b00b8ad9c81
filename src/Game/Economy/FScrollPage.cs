using System.Collections;
using System.Globalization;
using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Economy;

/// 翻页滚动 — a paged scroll view: drag the row of items, it glides on briefly, then the item nearest the
/// centre snaps into the centre with an overshooting ease and is drawn larger.
// Hooks, in the order they come:
// 1. OnEnable: with IsAutoInit, Init(0): lay the children of Content out in a row and snap to item 0;
// 2. a finger down on the page or one of its items: the glide and the snap stop, the row follows the finger;
// 3. the finger up (or off the page): the glide runs for at most 0.35 s, then the snap to the nearest item;
// 4. the snap settles after a little over 0.35 s and tells the newly centred item (OnScrollPitch).
// On the desktop the mouse wheel and Step move one item; when the keys' focus is on one of the items, it
// follows the centred item, and an item that takes the focus is snapped to (FScrollItem).
public class FScrollPage : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IScrollHandler
{
    public const float SnapSeconds = 0.35f;
    public const float GlideSeconds = 0.35f;

    /// <summary>A drag step is clamped to this many pixels on each axis.</summary>
    public const float MaxStep = 60f;

    /// <summary>A glide stops once its step per frame is shorter than this.</summary>
    public const float GlideStop = 0.5f;

    /// <summary>Set the page up every time it becomes active.</summary>
    public bool IsAutoInit = true;

    /// <summary>The rectangle whose children are the items.</summary>
    public RectTransform? Content;

    /// <summary>Gap between neighbouring items: x on a horizontal page, y on a vertical one.</summary>
    public Vector2 Margin;

    /// <summary>The size every item is given.</summary>
    public Vector2 ScrollSize;

    public FSlideType SlideType = FSlideType.Horizontal;

    /// <summary>0 … 1: larger drags slower and glides shorter.</summary>
    public float SlideCoefficient;

    /// <summary>−0.5 … 0.5: the centred item is drawn at 1 + this.</summary>
    public float PicthScale;

    public List<FScollObject> ScollList = [];

    /// <summary>A finger is down on the page or one of its items.</summary>
    public bool isScroll;

    /// <summary>This frame's drag or glide step.</summary>
    public Vector2 moveVector;

    /// <summary>The centred item's id; −1 right after set-up, so the first snap always reports one.</summary>
    public int NowItemID;

    private SteppedTask? _glide;
    private SteppedTask? _snap;
    private int _finger;

    /// <summary>The item the snap in progress (or the last one) goes to: where a step counts from.</summary>
    public int TargetItemID { get; private set; }

    /// <summary>The distance between the centres of neighbouring items.</summary>
    public float Pitch => SlideType == FSlideType.Horizontal ? ScrollSize.X + Margin.X : ScrollSize.Y + Margin.Y;

    protected override void OnEnable()
    {
        if (IsAutoInit)
        {
            Init(0);
        }
    }

    protected override void Update()
    {
        if (!isScroll)
        {
            return;
        }

        // The finger that went down: its movement during the last frame. Without it the step keeps its value.
        if (TheWorld.GetSystem<EventSystem>()?.GetPointer(_finger) is { } pointer)
        {
            moveVector = pointer.Delta;
        }

        moveVector = CrossAxisCleared(moveVector);
        MoveScrollItem(moveVector);
    }

    /// <summary>Adopts the children of <see cref="Content"/> and snaps to the item with id defultID.</summary>
    public void Init(int defultID)
    {
        StopMoving();
        ScollList = [];
        if (Content is null)
        {
            Log.Error($"{nameof(FScrollPage)} on {Name}: no content rectangle is set up.");
            return;
        }

        CentreContent();
        var k = 0;
        foreach (var child in Content.Children.ToArray())
        {
            if (child is RectTransform rect)
            {
                Adopt(rect, k, k);
            }

            k++;
        }

        Begin(defultID);
    }

    /// <summary>
    /// The same with the items given: each key is an item's id as decimal text, the items laid out in the
    /// dictionary's order. A missing dictionary sets the page up from its children.
    /// </summary>
    public void Init<T>(int defaultID, IDictionary<string, T>? scrollList)
        where T : Component
    {
        if (scrollList is null)
        {
            Init(defaultID);
            return;
        }

        StopMoving();
        ScollList = [];
        if (Content is not null)
        {
            CentreContent();
        }

        var count = 0;
        foreach (var (key, item) in scrollList)
        {
            if (item?.Transform is RectTransform rect && int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                Adopt(rect, id, count);
            }
            else
            {
                Log.Warning($"{nameof(FScrollPage)} on {Name}: item \"{key}\" has no rectangle or no number for an id; it is left out.");
            }

            count++;
        }

        Begin(defaultID);
    }

    /// <summary>Stops the snap in progress, if any, and snaps the item with that id into the centre.</summary>
    public void MoveToItemID(int itemCount)
    {
        StopTask(_snap);
        _snap = null;
        TargetItemID = itemCount;
        _snap = StartTask(moveToItem(itemCount), "moveToItem");
    }

    /// <summary>One item on (+1) or back (−1) from the one the page is going to, stopping at the ends.</summary>
    public void Step(int direction)
    {
        if (ScollList.Count == 0 || direction == 0)
        {
            return;
        }

        var at = ScollList.FindLastIndex(o => o.countID == TargetItemID);
        var next = Math.Clamp((at < 0 ? 0 : at) + Math.Sign(direction), 0, ScollList.Count - 1);
        SnapTo(ScollList[next].countID);
    }

    /// <summary>Snaps to an item now, the glide after a release stopped first so it cannot snap elsewhere later.</summary>
    public void SnapTo(int itemID)
    {
        StopTask(_glide);
        _glide = null;
        MoveToItemID(itemID);
    }

    /// <summary>A finger went down: the glide and the snap stop and the row waits for the finger to move.</summary>
    public void OnScrollDown()
    {
        isScroll = true;
        StopMoving();
        moveVector = Vector2.Zero;
    }

    /// <summary>The finger went up or left the page: the row glides on, then snaps.</summary>
    public void OnScrollUp()
    {
        isScroll = false;
        StopTask(_glide);
        _glide = StartTask(moveBack(), "moveBack");
    }

    public void OnPointerDown(PointerEventData eventData) => Grab(eventData);

    public void OnPointerUp(PointerEventData eventData) => Let(eventData);

    public void OnPointerExit(PointerEventData eventData) => Let(eventData);

    /// <summary>The wheel away from the player goes back one item, toward the player on one.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (eventData is not null && eventData.ScrollDelta.Y != 0f)
        {
            Step(eventData.ScrollDelta.Y > 0f ? -1 : 1);
        }
    }

    /// <summary>A finger down on the page or an item; the wheel's pinch fingers and key presses are no drag.</summary>
    internal void Grab(PointerEventData eventData)
    {
        if (isScroll || !IsDragFinger(eventData))
        {
            return;
        }

        _finger = eventData.PointerId;
        OnScrollDown();
    }

    internal void Let(PointerEventData eventData)
    {
        if (isScroll && eventData.PointerId == _finger)
        {
            OnScrollUp();
        }
    }

    internal static bool IsDragFinger(PointerEventData eventData) =>
        !eventData.IsFromKey && eventData.PointerId is not (WheelPinch.FirstFingerId or WheelPinch.SecondFingerId);

    /// <summary>Scales an item by its distance from the centre: 1 + PicthScale there, 1 a pitch or more away.</summary>
    public void sizeUpdata(FScollObject item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var d = item.JuXing.AnchoredPosition.Length();
        var pitch = Pitch;
        var r = pitch > 0f ? MathF.Min(d / pitch, 1f) : (d > 0f ? 1f : 0f);
        var s = 1f + ((1f - r) * PicthScale);
        // Depth stays 1: a UI item has none to flatten, and a zero scale would leave its matrix without an inverse.
        item.JuXing.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>Moves every item by a drag step: 2.2 times the finger at coefficient 0, 0.2 times at 1.</summary>
    public void MoveScrollItem(Vector2 delta)
    {
        if (delta.LengthSquared() < 1e-10f)
        {
            return;
        }

        delta = Vector2.Clamp(delta, new Vector2(-MaxStep), new Vector2(MaxStep));
        var shift = (delta * 2f * (1f - SlideCoefficient + 0.1f)) + (delta * Time.DeltaTime);
        foreach (var item in ScollList)
        {
            item.JuXing.AnchoredPosition += shift;
            sizeUpdata(item);
        }
    }

    /// <summary>Every item's snap positions become where it stands now.</summary>
    public void UpdataPostion()
    {
        foreach (var item in ScollList)
        {
            item.lastpostion = item.JuXing.AnchoredPosition;
            item.postion = item.JuXing.AnchoredPosition;
        }
    }

    /// <summary>The snap's eased progress at a share of its time (clamped to 0 … 1).</summary>
    public static float getProgress(float timeScale) => BackEaseOut(Math.Clamp(timeScale, 0f, 1f), 0f, 1f, 1f);

    /// <summary>Back ease-out with overshoot 1.70158: 0 at the start, about 1.10 at 58 %, exactly 1 at the end.</summary>
    public static float BackEaseOut(float t, float b, float c, float d)
    {
        var u = (t / d) - 1f;
        return (c * ((u * u * ((2.70158f * u) + 1.70158f)) + 1f)) + b;
    }

    private IEnumerator moveBack()
    {
        var t = 0f;
        while (moveVector.Length() >= GlideStop && t < GlideSeconds)
        {
            MoveScrollItem(moveVector);
            moveVector += (Vector2.Zero - moveVector) * (0.1f + (0.15f * SlideCoefficient));
            t += Time.DeltaTime;
            yield return null;
        }

        _glide = null;
        if (ScollList.Count == 0)
        {
            yield break;
        }

        // Ties keep the earlier item.
        var nearest = ScollList[0];
        var best = nearest.JuXing.AnchoredPosition.Length();
        foreach (var item in ScollList)
        {
            var d = item.JuXing.AnchoredPosition.Length();
            if (d < best)
            {
                best = d;
                nearest = item;
            }
        }

        UpdataPostion();
        MoveToItemID(nearest.countID);
    }

    private IEnumerator moveToItem(int itemID)
    {
        if (ScollList.Count == 0)
        {
            yield break;
        }

        var m = ScollList.FindLastIndex(o => o.countID == itemID);
        m = m < 0 ? 0 : m;

        // A snap that replaces one still in progress starts from where the items stand, not from the old rest
        // places, so they do not jump back.
        UpdataPostion();
        var v = Vector2.Zero - ScollList[m].lastpostion;
        foreach (var item in ScollList)
        {
            item.postion += v;
        }

        var e = 0f;
        do
        {
            e += Time.DeltaTime;
            var p = getProgress(e / SnapSeconds);
            foreach (var item in ScollList)
            {
                item.JuXing.AnchoredPosition = item.lastpostion + (v * p);
                sizeUpdata(item);
            }

            yield return null;
        }
        while (e <= SnapSeconds);

        var previous = NowItemID;
        NowItemID = itemID;
        foreach (var item in ScollList)
        {
            item.lastpostion = item.postion;
            if (item.countID != previous && item.countID == itemID)
            {
                item.JuXing.SceneObject.GetComponent<IFScrollItem>()?.OnScrollPitch();
                FocusFollows(item);
            }
        }

        _snap = null;
        yield return null;
    }

    /// <summary>
    /// When the keys' focus is on one of the items, it moves to the newly centred one; and the centred item becomes
    /// the panel's main action in place of the one before, so a focus the panel hands out (a control that went
    /// away) lands on the centred item and does not pull the row back.
    /// </summary>
    private void FocusFollows(FScollObject centred)
    {
        if (centred.JuXing.SceneObject.GetComponent<Selectable>() is not { } item)
        {
            return;
        }

        if (SceneObject.GetComponentInParent<UiPanel>() is { } panel)
        {
            panel.Main = [.. panel.Main.Select(s => s is not null && s != item && IsItem(s) ? item : s)];
        }

        if (TheWorld.GetSystem<EventSystem>() is { Focused: { } focused } events && focused != item && IsItem(focused))
        {
            events.Focus(item);
        }
    }

    private bool IsItem(Selectable s) => ScollList.Any(o => o.JuXing.SceneObject == s.SceneObject);

    private void Adopt(RectTransform rect, int id, int place)
    {
        if (rect.SceneObject.GetComponent<IFScrollItem>() is { } scrollItem)
        {
            Log.Debug(id.ToString(CultureInfo.InvariantCulture));
            scrollItem.OnScrollInit(this, id);
        }

        rect.AnchorMin = UiBuilder.Centre;
        rect.AnchorMax = UiBuilder.Centre;
        rect.Pivot = UiBuilder.Centre;
        rect.SizeDelta = ScrollSize;
        rect.AnchoredPosition = SlideType == FSlideType.Horizontal
            ? new Vector2(place * (ScrollSize.X + Margin.X), 0f)
            : new Vector2(0f, -place * (ScrollSize.Y + Margin.Y));
        var item = new FScollObject(rect, id, rect.AnchoredPosition, rect.AnchoredPosition);
        sizeUpdata(item);
        ScollList.Add(item);
    }

    private void Begin(int defaultID)
    {
        if (ScollList.Count > 0)
        {
            NowItemID = -1;
            MoveToItemID(defaultID);
        }
    }

    private void CentreContent()
    {
        Content!.AnchorMin = UiBuilder.Centre;
        Content.AnchorMax = UiBuilder.Centre;
        Content.Pivot = UiBuilder.Centre;
        Content.AnchoredPosition = Vector2.Zero;
    }

    private Vector2 CrossAxisCleared(Vector2 v) => SlideType == FSlideType.Horizontal ? v with { Y = 0f } : v with { X = 0f };

    private void StopMoving()
    {
        StopTask(_glide);
        StopTask(_snap);
        _glide = null;
        _snap = null;
    }
}
