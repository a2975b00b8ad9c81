using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Screens;

namespace QiaoKuai.Game.Decor;

/// <summary>
/// Short captions for the sounds of play that tell the player something (a bridge appearing, a door, a plate, a
/// block setting off, a switch), shown when the 声音字幕 setting is on: up to three lines low in the middle of the
/// screen, newest at the bottom, each for a few seconds on the real clock. A sound whose source is off the screen
/// says where it is (左边, 右边, 上方, 下方, 身后), so a bridge appearing out of view is not missed. The same
/// caption again while it shows is refreshed, not repeated.
/// </summary>
public sealed class SoundCaptions : Behaviour
{
    public const string ObjectName = "ShengYinZiMu";
    public const int MaxLines = 3;

    /// <summary>Seconds a caption stays.</summary>
    public const float Life = 2.5f;

    public Text?[] Lines = [];

    private readonly List<(string Text, float Left)> _shown = [];

    /// <summary>The captions showing now, oldest first.</summary>
    public IReadOnlyList<string> Showing => [.. _shown.Select(c => c.Text)];

    /// <summary>A canvas with the caption lines, for a play copy to carry.</summary>
    public static SceneObject Build(Transform parent)
    {
        var canvas = UiBuilder.CanvasRoot(ObjectName, 40, parent);
        var captions = canvas.AddComponent<SoundCaptions>();
        captions.Lines = new Text?[MaxLines];
        for (var k = 0; k < MaxLines; k++)
        {
            // Low in the middle, clear of the stick (lower left) and the buttons (lower right).
            var back = UiBuilder.Element("Hang" + k, canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 330f - (k * 62f)), new Vector2(760f, 56f));
            UiBuilder.AddImage(back, new Color(0f, 0f, 0f, 0.55f)).RaycastTarget = false;
            var line = UiBuilder.Label("Text", back.Transform, "", 34f, Color.White);
            line.RaycastTarget = false;
            captions.Lines[k] = line;
            back.SetActive(false);
        }

        return canvas;
    }

    /// <summary>Captions a sound heard at a place in the world, when captions are on and the play copy has them.</summary>
    public static void Heard(World world, string what, Vector3 at)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!AccessSettings.Of(world).Captions || world.FindObjectOfType<SoundCaptions>() is not { } captions)
        {
            return;
        }

        captions.Add(what + Where(world, at));
    }

    /// <summary>Where a place is for the player when the camera does not show it; empty on screen.</summary>
    public static string Where(World world, Vector3 at)
    {
        if (Camera.Main(world) is not { } camera)
        {
            return "";
        }

        var v = camera.WorldToViewportPoint(at);
        return v.Z <= 0f ? "（身后）"
            : v.X < 0f ? "（左边）"
            : v.X > 1f ? "（右边）"
            : v.Y > 1f ? "（上方）"
            : v.Y < 0f ? "（下方）"
            : "";
    }

    public void Add(string text)
    {
        _shown.RemoveAll(c => c.Text == text);
        _shown.Add((text, Life));
        while (_shown.Count > MaxLines)
        {
            _shown.RemoveAt(0);
        }

        Show();
    }

    protected override void Update()
    {
        if (_shown.Count == 0)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        for (var k = 0; k < _shown.Count; k++)
        {
            _shown[k] = (_shown[k].Text, _shown[k].Left - dt);
        }

        if (_shown.RemoveAll(c => c.Left <= 0f) > 0)
        {
            Show();
        }
    }

    private void Show()
    {
        // The newest sits lowest: line 0 is the top one.
        var first = MaxLines - _shown.Count;
        for (var k = 0; k < Lines.Length; k++)
        {
            if (Lines[k] is not { IsDestroyed: false } line)
            {
                continue;
            }

            var index = k - first;
            var shown = index >= 0 && index < _shown.Count;
            line.Value = shown ? _shown[index].Text : "";
            line.Transform.Parent?.SceneObject.SetActive(shown);
        }
    }
}
