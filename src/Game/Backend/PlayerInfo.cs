/*
 * Mutable record that ProfileAnswer.Apply fills in place, only after the whole answer has been
 * read.
 */
namespace Marrowdice.Game.Backend;

/// <summary>The signed-in player's record as the backend reports it.</summary>
public sealed class PlayerInfo
{
    public string firstName = "";
    public string lastName = "";
    public string dob = "";
    public string referredBy = "";
    /// <summary>
    /// A profile answer without this member leaves the old code standing, whereas a missing
    /// firstName becomes "".
    /// </summary>
    public string referredCode = "";
    public string mobileNumber = "";
    public int avatar;
    public string uId = "";
    public int verify;
    public int tickets;
    public int spinActive = 1;
    public int balance;
    public int totalWinning;
    public int totalGame;
    public int totalwinMatches;
}
