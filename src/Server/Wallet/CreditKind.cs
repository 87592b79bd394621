namespace Marrowdice.Server.Wallet;

/// <summary>What an operator's credit is: promotional credit that may only be played, or a deposit that may be withdrawn.</summary>
public enum CreditKind
{
    Promotional,
    Deposit,
}
