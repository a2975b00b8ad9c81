namespace QiaoKuai.Game.Level;

/// 可存行为 — a behaviour whose state travels in level files as an array of strings.
// Element 0 of GetZhi is the class's index (Class_Piass.ShiFouShiLei) as text;
// a behaviour without state returns null. The builder calls SetZhi only with a non-null state.
public interface ISerialisableBehaviour
{
    string[]? GetZhi();

    void SetZhi(string[] values);
}
