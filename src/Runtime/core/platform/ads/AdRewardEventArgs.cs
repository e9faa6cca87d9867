namespace Duskride.Runtime;

/// <summary>What a rewarded video paid out: a typed reward and an amount.</summary>
public sealed class AdRewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
