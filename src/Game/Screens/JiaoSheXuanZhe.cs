using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;
using QiaoKuai.Engine.Physics;
using QiaoKuai.Game.Economy;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Screens;

/// 角色选择 — the character picker: shows the body of the character in use and hides the others.
public class JiaoSheXuanZhe : Behaviour
{
    /// <summary>The selectable bodies in the character shop's order: entry k is character k.</summary>
    public SceneObject?[] JiaoSheTi = [];

    /// <summary>
    /// Shows the body of the character in use, as the character shop reads the in-use list (one reader for all), and
    /// hides the others. Entries beyond the bodies (the vehicle shop writes eight under the same key) are ignored; a
    /// list with no readable true entry shows body 0: a level must never start with an invisible player.
    /// </summary>
    public void RenWuChuShi()
    {
        var chosen = new ShopList(SavedKeys.InUse, SavedKeys.FiveItemDefault, nameof(JiaoSheXuanZhe)).InUse(TheWorld, JiaoSheTi.Length);
        for (var k = 0; k < JiaoSheTi.Length; k++)
        {
            JiaoSheTi[k]?.SetActive(k == chosen);
        }

        // Each body carries its own animator; the motor drives the one that is shown.
        if (GetComponent<CharacterMotor>() is { } motor
            && JiaoSheTi.FirstOrDefault(b => b is { ActiveSelf: true })?.GetComponent<Animator>() is { } animator)
        {
            motor.Animator = animator;
        }
    }
}
