using QiaoKuai.Game.Foundation;

namespace QiaoKuai.Game.Economy;

/// <summary>Money paid into the wallet by the sign-in, the lottery and the advert rewards.</summary>
public static class Payout
{
    /// <summary>
    /// Adds amount to the wallet and raises the money-changed flag, so every wallet label shows the new sum.
    /// A wallet that would pass the largest int stops there rather than wrapping to a debt.
    /// </summary>
    public static int Add(int amount)
    {
        var sum = (long)JingTaiLei.GetQian() + amount;
        var money = (int)Math.Clamp(sum, 0, int.MaxValue);
        JingTaiLei.SetQian(money);
        return money;
    }
}
