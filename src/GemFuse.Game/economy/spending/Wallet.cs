namespace GemFuse.Game.Economy.Spending;

/// <summary>Whether the player can pay: a price is affordable when the coins are at or above it.</summary>
internal static class Wallet
{
    /// <summary>Without a wallet in the scene nothing is affordable.</summary>
    public static bool CanAfford(double price) => ScoreManager.Instance is { } wallet && wallet.coin >= price;
}
