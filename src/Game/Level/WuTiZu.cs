namespace QiaoKuai.Game.Level;

/// 物体组 — one entry of a level: an object record, its group number and its behaviour records.
public class WuTiZu
{
    public FangKuai? fangKuais;
    public int guangXi;
    public WuTiLei[]? wuTiLei;

    public WuTiZu(int guangXi) => this.guangXi = guangXi;

    public WuTiZu(WuTiLei[] wuTiLei) => this.wuTiLei = wuTiLei;

    public WuTiZu(FangKuai fangKuais, int guangXi)
    {
        this.fangKuais = fangKuais;
        this.guangXi = guangXi;
    }

    public WuTiZu(FangKuai fangKuais, int guangXi, WuTiLei[] wuTiLei)
    {
        this.fangKuais = fangKuais;
        this.guangXi = guangXi;
        this.wuTiLei = wuTiLei;
    }

    public FangKuai? FangKuais
    {
        get => fangKuais;
        set => fangKuais = value;
    }

    /// <summary>The group: a root and its direct children share it, and one group's entries stand together.</summary>
    public int GuangXi
    {
        get => guangXi;
        set => guangXi = value;
    }

    public WuTiLei[]? WuTiLei
    {
        get => wuTiLei;
        set => wuTiLei = value;
    }

    public override string ToString() => $"#{guangXi} {fangKuais} ({wuTiLei?.Length ?? 0} behaviour records)";
}
