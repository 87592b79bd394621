namespace Marrowdice.Game.Backend;

/// <summary>The signed-in player's record as the backend reports it.</summary>
public sealed class PlayerInfo
{
    public string firstName = "";
    public string lastName = "";
    public string dob = "";
    public string referredBy = "";
    public string referredCode = "";
    public string mobileNumber = "";
    public int avatar;
    public string uId = "";
    public int verify;
    public int tickets;
    public int spinActive = 1;
    public int balance;

    /// <summary>The part of the wallet that may be withdrawn (prizes, deposits); none until a profile has told it.</summary>
    public decimal? withdrawable;

    /// <summary>The part of the wallet that only pays entry fees (the starting credit); none until a profile has told it.</summary>
    public decimal? promotional;
    public int totalWinning;
    public int totalGame;
    public int totalwinMatches;
}
