using QiaoKuai.Engine;
using QiaoKuai.Game.Scenes;

namespace QiaoKuai.Game.Control;

/// <summary>游戏中按钮 — the in-game jump and crouch controls, passed on to the player character as named messages.</summary>
public class Button_YouXiZhong : Behaviour
{
    internal SceneObject? Player;

    /// <summary>Set by every press and cleared in a frame with no finger down; nothing reads it.</summary>
    public bool ChuFa_bool;

    protected override void Start() => Player = TheWorld.FindWithTag(PlayerTemplate.PlayerTag);

    protected override void Update()
    {
        if (Input.TouchCount == 0)
        {
            ChuFa_bool = false;
        }
    }

    /// <summary>Bound to the jump control.</summary>
    public void JumpButton() => Send("JumpButton", true);

    /// <summary>Bound to the crouch control: true on press, false on release.</summary>
    public void DunButton(bool b) => Send("DunButton", b);

    private void Send(string message, bool argument)
    {
        ChuFa_bool = true;
        if (Player is null || Player.IsDestroyed)
        {
            // A replaced player is found again; the press that found it gone is dropped.
            Player = TheWorld.FindWithTag(PlayerTemplate.PlayerTag);
            return;
        }

        Player.SendMessage(message, argument);
    }
}
