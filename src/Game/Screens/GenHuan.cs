using QiaoKuai.Engine;
using QiaoKuai.Engine.Rendering;
using QiaoKuai.Game.Economy;
using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Screens;

/// 更换 — the skin changer: dresses the model in the material of the outfit in use.
// It reads the skin shop's own in-use list: the character shop keeps "JiaoShe_ShiYong" for the characters, so
// wearing an outfit never changes the character, and the two lists (five and eight entries) never meet.
public class GenHuan : Behaviour
{
    /// <summary>Index of the material last applied.</summary>
    [SerializeField]
    private int CaiZi_int;

    /// <summary>One material per entry of the in-use list, in list order.</summary>
    public Material?[] CaiZi = [];

    protected override void Start() => ShuaXiang();

    /// <summary>
    /// Applies the material of the outfit in use, as the skin shop reads the in-use list (one reader for all), as
    /// the renderer's only material. An entry past the materials changes nothing (logged).
    /// </summary>
    public void ShuaXiang()
    {
        var chosen = new ShopList(SavedKeys.SkinInUse, SavedKeys.EightItemDefault, nameof(GenHuan)).InUse(TheWorld, Math.Max(1, CaiZi.Length));
        if (chosen >= CaiZi.Length || CaiZi[chosen] is not { } material)
        {
            StoredValueWarnings.Once(TheWorld, SavedKeys.SkinInUse, $"{nameof(GenHuan)} on {Name}: item {chosen} is in use but there is no material for it; the skin stays as it is.");
            return;
        }

        CaiZi_int = chosen;
        if (GetComponent<Renderer>() is not { } renderer)
        {
            Log.Error($"{nameof(GenHuan)} on {Name}: there is no renderer to dress.");
            return;
        }

        renderer.Materials = [material];
    }

    /// <summary>Shows outfit k on the model for a moment (a shop's preview) without changing what is worn.</summary>
    public void ShiChuan(int k)
    {
        if (k >= 0 && k < CaiZi.Length && CaiZi[k] is { } material && GetComponent<Renderer>() is { } renderer)
        {
            renderer.Materials = [material];
        }
    }
}
