using QiaoKuai.Engine;
using QiaoKuai.Engine.Audio;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Screens;

/// 开关音 — the master sound switch: a button face that mutes and unmutes every sound of the app.
public class KaiGuanYi : Behaviour
{
    /// <summary>Shown while the master volume is 0.</summary>
    public Sprite? sOn;

    /// <summary>Shown while the master volume is not 0.</summary>
    public Sprite? sOff;

    private Image? img;

    protected override void Start() => img = GetComponent<Image>();

    protected override void Update()
    {
        if (img is not null)
        {
            img.Sprite = AudioListener.Of(TheWorld).Volume == 0f ? sOn : sOff;
        }
    }

    /// <summary>Volume 0 becomes 1; anything else, a level set elsewhere too, becomes 0.</summary>
    public void kai()
    {
        var listener = AudioListener.Of(TheWorld);
        listener.Volume = listener.Volume == 0f ? 1f : 0f;
    }
}
