namespace QiaoKuai.Game;

/// 可存行为 — a behaviour whose state travels in level files as an array of strings.
/// <remarks>
/// Element 0 of <see cref="GetZhi"/> is the class's index (<see cref="Class_Piass.ShiFouShiLei(string)"/>) as text;
/// a behaviour without state returns null. The builder calls <see cref="SetZhi"/> only with a non-null state.
/// </remarks>
public interface ISerialisableBehaviour
{
    string[]? GetZhi();

    void SetZhi(string[] values);
}
