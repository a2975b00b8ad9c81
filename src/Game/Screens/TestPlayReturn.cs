using QiaoKuai.Engine;
using QiaoKuai.Engine.UI;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Screens;

/// <summary>
/// A test play from the level editor: the play screens show the way back to the editor (返回编辑), the pause key
/// takes it, and the result panels' way back says where it leads. In any other play it keeps out of sight.
/// </summary>
public class TestPlayReturn : Behaviour
{
    public const string ReturnText = "返回编辑";

    /// <summary>The way back; its press goes back to the editor as it was.</summary>
    public Button? Return;

    /// <summary>The play copy's pause key, which a test play gives to the way back.</summary>
    public PauseShortcut? Shortcut;

    /// <summary>The captions of the result panels' ways back.</summary>
    public Text?[] BackCaptions = [];

    /// <summary>The pause button's key hint, which the way back's takes over.</summary>
    public SceneObject? PauseHint;

    protected override void Awake()
    {
        var fromEditor = TheWorld.FindWithTag(JingTaiLei.GlobalTag)?.GetComponent<ShuJuCuLi>()?.GivenLevel is { FromEditor: true };
        Return?.SceneObject.SetActive(fromEditor);
        if (!fromEditor)
        {
            return;
        }

        if (Shortcut is not null)
        {
            Shortcut.Back = Return;
        }

        PauseHint?.SetActive(false);

        foreach (var caption in BackCaptions)
        {
            if (caption is not null)
            {
                caption.Value = ReturnText;
            }
        }
    }
}
