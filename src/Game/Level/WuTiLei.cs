namespace QiaoKuai.Game.Level;

/// 物体类 — the saved state of one behaviour: its class name and its state strings (null when it has none).
public class WuTiLei
{
    /// <summary>The behaviour's simple class name ("KaiGuanShiJian"), without namespace or assembly.</summary>
    public string type;

    public string[]? shuJu;

    public WuTiLei(string type, string[]? shuJu)
    {
        this.type = Class_Piass.LeiMing(type);
        this.shuJu = shuJu;
    }

    public WuTiLei(System.Type type, string[]? shuJu)
        : this(type?.Name ?? throw new ArgumentNullException(nameof(type)), shuJu)
    {
    }

    public string Type
    {
        get => type;
        set => type = Class_Piass.LeiMing(value);
    }

    public string[]? ShuJu
    {
        get => shuJu;
        set => shuJu = value;
    }

    public override string ToString() => shuJu is null ? type : $"{type} [{string.Join(", ", shuJu)}]";
}
