using System.Numerics;
using QiaoKuai.Engine;
using QiaoKuai.Engine.Input;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game;

/// <summary>
/// The play HUD's pieces for the player's interaction: the relay <see cref="RenWuUI"/>, the interaction button
/// (key E on the desktop) and the dialogue panel with "DuiHua"/"Text". The button and the panel start hidden;
/// the player's <see cref="ChuFaShiJian"/> shows them.
/// </summary>
public static class MechanicHud
{
    public const string RelayName = "RenWuUI";
    public const string ButtonName = "JiaoHu";
    public const string DialogueName = "DuiHuaKuang";

    private static readonly Color Ink = Color.ParseHex("37474F");
    private static readonly Color Cream = Color.ParseHex("FFF3E0");
    private static readonly Color Mark = new(1f, 0.8f, 0.15f);

    /// <summary>Builds the pieces under a canvas and returns the button and the dialogue panel, both hidden.</summary>
    public static (SceneObject Button, SceneObject Dialogue) Build(World world, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(canvas);
        var sprites = SpriteFactory.EnsureRegistered(world);

        var relayObject = Element(RelayName, canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var relay = relayObject.AddComponent<RenWuUI>();

        // Right side, above where the jump and crouch buttons sit.
        var button = Element(ButtonName, canvas, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-170f, 470f), new Vector2(180f, 180f));
        var face = button.AddComponent<Image>();
        face.Sprite = sprites.Get("button_round");
        face.Color = Mark;
        var press = button.AddComponent<Button>();
        press.Key = KeyCode.E;
        press.OnClick.AddListener(relay, r => r.ChuFaShiJian());
        var icon = Element("Icon", button.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60f, -60f)).AddComponent<Image>();
        icon.Sprite = sprites.Get("hand");
        icon.Color = Ink;
        icon.RaycastTarget = false;
        button.SetActive(false);

        // Bottom centre; a tap on it puts it away.
        var dialogue = Element(DialogueName, canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(1100f, 220f));
        var panel = dialogue.AddComponent<Image>();
        panel.Sprite = sprites.Get("panel");
        panel.Type = ImageType.Sliced;
        panel.Color = Cream.WithAlpha(0.95f);
        dialogue.AddComponent<Button>().OnClick.AddListener(dialogue.Transform, t => t.SceneObject.SetActive(false));
        var line = Element("DuiHua", dialogue.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-80f, -40f));
        var text = Element("Text", line.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        text.FontSize = 60f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Ink;
        text.RaycastTarget = false;
        dialogue.SetActive(false);
        return (button, dialogue);
    }

    /// <summary>Hands the button and the panel to the player's interaction.</summary>
    public static void Wire(ChuFaShiJian interaction, SceneObject button, SceneObject dialogue)
    {
        ArgumentNullException.ThrowIfNull(interaction);
        interaction.WuTi_UI = [button, dialogue];
    }

    private static SceneObject Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta)
    {
        var o = new SceneObject(name, new RectTransform());
        o.Transform.SetParent(parent, keepWorld: false);
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = new Vector2((anchorMin.X + anchorMax.X) / 2f, (anchorMin.Y + anchorMax.Y) / 2f);
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;
        return o;
    }
}
