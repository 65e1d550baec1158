namespace Busline.Services.Ads;

/// <summary>The reward a watched video earned, as the network describes it.</summary>
public sealed class RewardEventArgs(double amount, string type) : EventArgs
{
    public double Amount { get; } = amount;
    public string Type { get; } = type;
}
