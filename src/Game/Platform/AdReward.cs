namespace QiaoKuai.Game.Platform;

/// <summary>What a watched rewarded video grants, as the ad network states it.</summary>
public sealed class AdReward(string type, double amount)
{
    public string Type { get; } = type;

    public double Amount { get; } = amount;
}
