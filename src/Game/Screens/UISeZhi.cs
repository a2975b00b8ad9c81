using QiaoKuai.Engine;
using QiaoKuai.Engine.Audio;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Engine.UI;

namespace QiaoKuai.Game.Screens;

/// UI设置 — the settings panel: music on or off, click sound on or off, and quit.
// Switch 0 shows the music and switch 1 the click, each time the panel opens and after every flip alike: the
// sound may have been changed on another settings screen since it was last open. The switches' state is kept
// between runs (PlayerSettings).
public class UISeZhi : Behaviour
{
    public const string On = "开";
    public const string Off = "关";

    /// <summary>The two switches; each has a child "Text".</summary>
    public Image?[] image = new Image?[2];

    /// <summary>0: the face of a switch that is off; 1: of one that is on.</summary>
    public Sprite?[] sprites = new Sprite?[2];

    protected override void OnEnable()
    {
        Show(0, Musice_BaoLiu.audio);
        Show(1, Musice_BaoLiu.audio_AnJian);
    }

    /// <summary>Flips the music's mute.</summary>
    public void JingYing() => Flip(0, Musice_BaoLiu.audio);

    /// <summary>Flips the click's mute.</summary>
    public void JingYing_BeiJin() => Flip(1, Musice_BaoLiu.audio_AnJian);

    /// <summary>Asks the platform to end the app.</summary>
    public void TuiChu()
    {
        Log.Info("Quit asked for.");
        TheWorld.QuitRequested = true;
    }

    private void Flip(int index, AudioSource? source)
    {
        if (source is null)
        {
            return;
        }

        source.Mute = !source.Mute;
        Show(index, source);
        PlayerSettings.Save(TheWorld);
    }

    private void Show(int index, AudioSource? source)
    {
        if (index >= image.Length || image[index] is not { } face)
        {
            return;
        }

        var on = source is not { Mute: true };
        if ((on ? 1 : 0) < sprites.Length && sprites[on ? 1 : 0] is { } sprite)
        {
            face.Sprite = sprite;
        }

        if (face.Transform.Find("Text")?.SceneObject.GetComponent<Text>() is { } text)
        {
            text.Value = on ? On : Off;
        }
    }
}
