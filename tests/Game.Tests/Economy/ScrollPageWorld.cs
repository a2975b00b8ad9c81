using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Economy;
using QiaoKuai.Game.Look;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.Game.Tests.Economy;

/// <summary>
/// A full-HD screen (canvas units are pixels) with one paged scroll view in its middle: the page is 1600×400
/// centred on the screen, its content holds <c>items</c> cards, each with an image and (unless told
/// otherwise) an <see cref="FScrollItem"/>. Scripts play touches, keys and the wheel through the event system.
/// </summary>
internal sealed class ScrollPageWorld : FixtureWorld
{
    public static readonly Vector2 ScreenCentre = new(960f, 540f);

    public ScrollPageWorld(int items = 3, float pitchScale = 0.2f, float slideCoefficient = 0f, bool withPanel = false, bool characterCards = true)
        : base(GameSystems.CreateWorld())
    {
        World.Screen.Width = 1920;
        World.Screen.Height = 1080;
        var canvas = UiBuilder.CanvasRoot("Canvas", 0);
        var pageObject = UiBuilder.Element("Page", canvas.Transform, UiBuilder.Centre, Vector2.Zero, new Vector2(1600f, 400f), UiBuilder.Centre);
        UiBuilder.AddImage(pageObject, new Engine.Rendering.Color(1f, 1f, 1f, 0.1f));
        var content = UiBuilder.Element("Content", pageObject.Transform, UiBuilder.Centre, Vector2.Zero, Vector2.Zero);
        for (var k = 0; k < items; k++)
        {
            var card = UiBuilder.Element("Card" + k, content.Transform, UiBuilder.Centre, Vector2.Zero, Vector2.One);
            UiBuilder.AddImage(card, Engine.Rendering.Color.White);
            if (characterCards)
            {
                card.AddComponent<FScrollItem>();
            }
        }

        Page = pageObject.AddComponent<FScrollPage>();
        Page.Content = (RectTransform)content.Transform;
        Page.ScrollSize = new Vector2(200f, 300f);
        Page.Margin = new Vector2(20f, 0f);
        Page.PicthScale = pitchScale;
        Page.SlideCoefficient = slideCoefficient;
        if (withPanel)
        {
            GameUi.Keys(canvas, null, Item(0));
        }

        World.Input.AddSource(Keys);
        World.Spawn(canvas);
    }

    public FScrollPage Page { get; }

    public HeldKeySource Keys { get; } = new();

    public FScrollItem Item(int k) => Page.Content!.GetChild(k).SceneObject.GetComponent<FScrollItem>()!;

    /// <summary>Each item's x, rounded to a tenth, left to right in child order.</summary>
    public float[] Xs => [.. Enumerable.Range(0, Page.Content!.ChildCount).Select(k => MathF.Round(((RectTransform)Page.Content.GetChild(k)).AnchoredPosition.X, 1))];

    public float Scale(int k) => Page.Content!.GetChild(k).LocalScale.X;

    /// <summary>Frames until the snap has settled (nothing moves for a few frames), at most two seconds.</summary>
    public void Settle()
    {
        Tick(60);
    }

    public ScriptedInputSource Play(string script)
    {
        var source = ScriptedInputSource.Parse(script);
        source.TimeOrigin = World.Time.UnscaledTime;
        World.Input.AddSource(source);
        RunUntil(() => source.Finished, 60 * 20);
        Tick();
        World.Input.RemoveSource(source);
        return source;
    }

    public void Press(KeyCode key)
    {
        Keys.Held.Add(key);
        Tick();
        Keys.Held.Remove(key);
        Tick();
    }

    public sealed class HeldKeySource : IInputSource
    {
        public HashSet<KeyCode> Held { get; } = [];

        public float Wheel { get; set; }

        public Vector2? Mouse { get; set; }

        public void Sample(RawInput into, double unscaledTime)
        {
            into.KeysHeld.UnionWith(Held);
            into.WheelDelta += Wheel;
            Wheel = 0f;
            into.MousePosition = Mouse;
        }
    }
}
