namespace Marrowdice.Server.Wallet;

/// <summary>A player's two balances in paise: what may be paid out, and promotional credit that may only be played.</summary>
public readonly record struct WalletBalance(long Withdrawable, long Promotional)
{
    public long Total => Withdrawable + Promotional;
}
