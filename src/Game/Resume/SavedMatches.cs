using System.Text.Json;
using Marrowdice.Engine.Storage;
using Marrowdice.Game.Match;
using Marrowdice.Rules;

namespace Marrowdice.Game.Resume;

/// <summary>
/// The one kept offline match, a file among the game's kept files: saved whenever a seat's roll opens, removed when the
/// match ends or is left from its menu, offered by the offline home at the next start. A world that keeps no
/// files (the simulator, tests that do not ask for them) keeps nothing; a run on a copy of the settings reads it only.
/// </summary>
public static class SavedMatches
{
    public const string FileName = "match.json";
    private const long MaxBytes = 64 * 1024;

    static SavedMatches() => World.RegisterStaticReset(() => Pending = null);

    /// <summary>The saved match the next match scene sets up instead of a new one.</summary>
    public static SavedMatch? Pending { get; private set; }

    private static KeptDocument? Document => World.Current.Kept?.Document(FileName, MaxBytes);

    /// <summary>
    /// The kept match, when there is one the game can set up. A file it cannot read is set aside (or, when it cannot
    /// be moved, left as it is) with a warning; <c>Unreadable</c> is then true, for the player to be told.
    /// </summary>
    public static (SavedMatch? Match, bool Unreadable) Read()
    {
        if (Document is not { } document) return (null, false);
        if (document.Read(out var unreadable) is not { } bytes) return (null, unreadable);
        string fault;
        try
        {
            var match = JsonSerializer.Deserialize(bytes, SavedMatchJson.Default.SavedMatch);
            fault = match is null ? "it holds no match" : match.Fault() ?? "";
            if (fault.Length == 0) return (match, false);
        }
        catch (JsonException e)
        {
            fault = e.Message;
        }
        document.SetAside(fault);
        return (null, true);
    }

    /// <summary>Keeps the match as it stands now, in place of the one kept before; a failure is logged.</summary>
    public static void Save(SavedMatch match) => Document?.Write(JsonSerializer.SerializeToUtf8Bytes(match, SavedMatchJson.Default.SavedMatch));

    /// <summary>Forgets the kept match, if any.</summary>
    public static void Discard()
    {
        Pending = null;
        Document?.Delete();
    }

    /// <summary>Writes the saved match's configuration for its scene, which then sets it up; the scene's name.</summary>
    public static string Continue(SavedMatch match)
    {
        GameManager.GameType = match.Seats;
        GameManager.SetUp(match.Kind);
        foreach (var seat in match.Players) ComputerSeats.Levels[seat.Seat] = seat.Level ?? ComputerLevel.Easy;
        Pending = match;
        return match.Kind == MatchKind.Computer ? GameManager.GameSceneName : GameManager.LocalGameSceneName;
    }

    /// <summary>The saved match the scene now starting sets up, taken once; none for a new match.</summary>
    public static SavedMatch? TakePending()
    {
        var match = Pending;
        Pending = null;
        return match;
    }
}
