namespace Mengbao.Server.Store;

/// <summary>How a purchase or upgrade ended; nothing was spent unless it is <see cref="Done"/>.</summary>
public enum PurchaseOutcome
{
    Done,
    NotEnoughCoins,
    AlreadyOwned,
    NotOwned,
    MaxLevel,
}
