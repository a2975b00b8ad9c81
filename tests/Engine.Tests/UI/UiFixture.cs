using System.Numerics;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Engine.Tests.UI;

/// <summary>Fingers and keys a test holds by hand; the input system turns them into touches and key edges.</summary>
internal sealed class PointerSource : IInputSource
{
    public Dictionary<int, Vector2> Fingers { get; } = [];

    public HashSet<KeyCode> Keys { get; } = [];

    /// <summary>Where the mouse pointer is, when set.</summary>
    public Vector2? Mouse { get; set; }

    /// <summary>Text typed in the next frame only.</summary>
    public string Typed { get; set; } = "";

    /// <summary>Wheel steps of the next frame only.</summary>
    public float Wheel { get; set; }

    /// <summary>The desktop's wheel: its steps for the next frame, played as the pinch the desktop plays.</summary>
    public WheelPinch Pinch { get; } = WheelPinch.ForZoom();

    /// <summary>Turns the wheel with the pointer at a point, as the desktop does: the steps for one frame, and their pinch.</summary>
    public void TurnWheel(float steps, Vector2 at)
    {
        Mouse = at;
        Wheel += steps;
        Pinch.AddSteps(steps, at);
    }

    public void Sample(RawInput into, double unscaledTime)
    {
        into.MousePosition = Mouse;
        into.WheelDelta += Wheel;
        Wheel = 0;
        into.Typed.Append(Typed);
        Typed = "";
        foreach (var (id, at) in Fingers)
        {
            into.Contacts[id] = at;
        }

        into.KeysHeld.UnionWith(Keys);
        Pinch.Sample(into);
    }
}

/// <summary>
/// A world with an event system and one full-HD canvas (scale 1, so canvas units are pixels), plus
/// helpers to place images by their lower-left corner and to move fingers frame by frame.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
        World.Input.AddSource(Input);
        Events = World.AddSystem(new EventSystem());
        Canvas = AddCanvas("Canvas");
    }

    public World World { get; } = new();

    public PointerSource Input { get; } = new();

    public EventSystem Events { get; }

    public Canvas Canvas { get; }

    public Canvas AddCanvas(string name, int sortingOrder = 0)
    {
        var o = World.Spawn(new SceneObject(name, new RectTransform()));
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element whose lower-left corner sits at (x, y) canvas units inside its parent's rectangle.</summary>
    public static SceneObject Element(string name, Transform parent, float x, float y, float width, float height)
    {
        var o = new SceneObject(name, new RectTransform());
        o.Transform.SetParent(parent, keepWorld: false);
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, y);
        return o;
    }

    public Image Image(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        var o = Element(name, parent ?? Canvas.Transform, x, y, width, height);
        return o.AddComponent<Image>();
    }

    public Button Button(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        var image = Image(name, x, y, width, height, parent);
        return image.SceneObject.AddComponent<Button>();
    }

    public void Step() => World.Tick(1.0 / 60);

    public void Down(int finger, float x, float y)
    {
        Input.Fingers[finger] = new Vector2(x, y);
        Step();
    }

    public void Move(int finger, float x, float y) => Down(finger, x, y);

    public void Up(int finger)
    {
        Input.Fingers.Remove(finger);
        Step();
    }

    /// <summary>Presses and lifts a finger at one spot, a frame each.</summary>
    public void Tap(float x, float y, int finger = 0)
    {
        Down(finger, x, y);
        Up(finger);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>A behaviour that writes every pointer event it receives into a shared journal.</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Journal = [];

    public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name}.down");

    public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Name}.up");

    public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{Name}.click");

    public void OnPointerEnter(PointerEventData eventData) => Journal.Add($"{Name}.enter");

    public void OnPointerExit(PointerEventData eventData) => Journal.Add($"{Name}.exit");

    public void OnBeginDrag(PointerEventData eventData) => Journal.Add($"{Name}.beginDrag");

    public void OnDrag(PointerEventData eventData) => Journal.Add($"{Name}.drag");

    public void OnEndDrag(PointerEventData eventData) => Journal.Add($"{Name}.endDrag");
}

/// <summary>A game-side behaviour a button calls into.</summary>
public sealed class Counter : Behaviour
{
    public int Hits;
    public List<int> Levels = [];

    public void Hit() => Hits++;

    public void GuanQia(int level) => Levels.Add(level);
}
