using QiaoKuai.Engine;
using QiaoKuai.Engine.Animation;
using QiaoKuai.Engine.Physics;

namespace QiaoKuai.Game;

/// 角色选择 — the character picker: shows the body of the character in use and hides the others.
public class JiaoSheXuanZhe : Behaviour
{
    /// <summary>The selectable bodies in the character shop's order: entry k is character k.</summary>
    public SceneObject?[] JiaoSheTi = [];

    /// <summary>
    /// Switches each body on exactly when its entry of the in-use list is true. Entries beyond the bodies (the
    /// vehicle shop writes eight under the same key) are ignored. A damaged list, or one that leaves every body
    /// off, shows body 0: a level must never start with an invisible player.
    /// </summary>
    public void RenWuChuShi()
    {
        var text = TheWorld.Prefs.GetString(SavedKeys.InUse, SavedKeys.FiveItemDefault);
        bool[] inUse;
        try
        {
            inUse = JingTaiLei.ParseFlagList(text);
        }
        catch (FormatException)
        {
            Log.Error($"{nameof(JiaoSheXuanZhe)}: the in-use list \"{text}\" is damaged; showing character 0.");
            inUse = JingTaiLei.ParseFlagList(SavedKeys.FiveItemDefault);
        }

        var count = Math.Min(inUse.Length, JiaoSheTi.Length);
        for (var k = 0; k < count; k++)
        {
            JiaoSheTi[k]?.SetActive(inUse[k]);
        }

        if (JiaoSheTi.Length > 0 && JiaoSheTi[0] is { } first && !JiaoSheTi.Any(b => b is not null && b.ActiveSelf))
        {
            Log.Warning($"{nameof(JiaoSheXuanZhe)}: no body is in use in \"{text}\"; showing character 0.");
            first.SetActive(true);
        }

        // Each body carries its own animator; the motor drives the one that is shown.
        if (GetComponent<CharacterMotor>() is { } motor
            && JiaoSheTi.FirstOrDefault(b => b is { ActiveSelf: true })?.GetComponent<Animator>() is { } animator)
        {
            motor.Animator = animator;
        }
    }
}
