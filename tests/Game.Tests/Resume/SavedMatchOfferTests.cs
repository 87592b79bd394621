/*
 * Puts a hand-written save in a folder of the test's own, opens the home on it and checks the
 * offer the player gets. A good save leads either to continuing, which must rebuild board, dice,
 * names and tallies, or to discarding, which must delete it. A broken one must be moved aside with
 * a warning and leave the home usable. The save has to be in place before the home opens, and
 * xUnit makes a new instance, and so a new folder, for each case.
 */
using System.Globalization;
using Marrowdice.Engine.Storage;
using Marrowdice.Engine.Logging;
using Marrowdice.Game.Art;
using Marrowdice.Game.Board;
using Marrowdice.Game.Dice;
using Marrowdice.Game.Match;
using Marrowdice.Game.MatchUi;
using Marrowdice.Game.Resume;
using Marrowdice.Game.Scenes;
using Marrowdice.Game.Tests.Home;
using Marrowdice.Rules;

namespace Marrowdice.Game.Tests.Resume;

public sealed class SavedMatchOfferTests : IDisposable
{
    // Two seats against a Hard computer, Ravi (Blue, seat 2) on turn with one six rolled. Asha's first piece has come
    // to Ravi's start square after his first piece, her second is at home, her third has finished, her fourth is on the loop.
    private const string Saved = """
        {
          "version": 1,
          "kind": "Computer",
          "seats": 2,
          "seatOnTurn": 2,
          "sixesInRow": 1,
          "lastRoll": 6,
          "players": [
            { "seat": 0, "colour": "Yellow", "name": "Asha", "avatar": 2, "level": null, "score": 149, "faces": [1, 2, 3, 4, 5, 6],
              "pieces": [ { "progress": 27, "bonus": 5, "protected": true, "arrival": 1 }, { "progress": 0, "bonus": 0, "protected": false, "arrival": 0 },
                          { "progress": 57, "bonus": 0, "protected": false, "arrival": 0 }, { "progress": 10, "bonus": 0, "protected": false, "arrival": 0 } ] },
            { "seat": 2, "colour": "Blue", "name": "Ravi", "avatar": 4, "level": "Hard", "score": 1, "faces": [2, 0, 1, 0, 0, 3],
              "pieces": [ { "progress": 1, "bonus": 0, "protected": true, "arrival": 0 }, { "progress": 0, "bonus": 0, "protected": false, "arrival": 0 },
                          { "progress": 0, "bonus": 0, "protected": false, "arrival": 0 }, { "progress": 0, "bonus": 0, "protected": false, "arrival": 0 } ] }
          ]
        }
        """;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"md-offer-{Guid.NewGuid():N}");

    /// <summary>
    /// The tests write their save before a home is opened, so the folder cannot be left for the
    /// game to make.
    /// </summary>
    public SavedMatchOfferTests() => Directory.CreateDirectory(_folder);

    private string SavePath => Path.Combine(_folder, SavedMatches.FileName);

    /// <summary>
    /// Each call stands for one start of the game on the same folder, with loading already over, so
    /// the panel can be checked at once. The caller must dispose the home.
    /// </summary>
    private HomeScreen OpenHome()
    {
        var home = new HomeScreen(HomeScreen.Player("Asha"), kept: new KeptFiles(_folder));
        home.WaitForLoading();
        return home;
    }

    private static string Label(HomeScreen home, string name) => home.Find(name).GetComponent<Text>()!.Value;

    [Fact]
    public void Continuing_sets_the_board_up_as_it_stood_and_gives_the_seat_on_turn_its_roll()
    {
        File.WriteAllText(SavePath, Saved);
        using var home = OpenHome();
        Assert.Equal("Continue your match?", Label(home, "Question"));
        Assert.Equal("Against the computer, 2 players\nRavi (Blue) to roll", Label(home, "Detail"));

        var opened = new List<(int Seat, int Sixes)>();
        // Subscribed before the tap, so that the roll opened as the match starts is not missed.
        // The count of sixes is read inside the handler, as it stands when the roll opens.
        MatchEvents.RollOpened += seat => opened.Add((seat, GameManager.gm.rollingDice!.diceMaxRoll));
        home.Tap("ContinueButton");
        home.Host.Frame();
        Assert.Equal(GameManager.GameSceneName, home.Game.World.Scenes.ActiveSceneName);
        // Past the layout of the shared square, before the computer seat's roll (its pause and roll take at least 1.4 s).
        home.Host.Advance(UIManager.uiManager._fillDuration + 0.4);

        var gm = GameManager.gm;
        // One roll has opened, for seat 2 and with the one six it already had. The interrupted
        // turn goes on; it does not start afresh or pass to seat 0.
        Assert.Equal([(2, 1)], opened);
        // Faces is indexed from 0, so the saved last roll of 6 is the picture at index 5.
        Assert.Equal((6, DiceArt.Faces[5]), (gm.rollingDice!.numberGot, gm.rollingDice.numberedSpriteHolder!.Sprite));
        Assert.Equal(ComputerLevel.Hard, ComputerSeats.Levels[2]);
        Assert.Equal(["Asha", "Ravi"], new[] { 0, 2 }.Select(s => gm.allPlayers[s].GetComponent<SeatPanel>()!.nameLabel!.Value));
        // The six saved counts all differ, so a tally restored in the wrong order would show.
        Assert.Equal(new long[] { 1, 2, 3, 4, 5, 6 }, DiceTally.OfSeat(0).Counts);
        Assert.False(gm.allPlayers[1].ActiveSelf || gm.allPlayers[3].ActiveSelf, "seats out of play stay hidden");
        var (asha, ravi) = (gm.PiecesOfSeat(0), gm.PiecesOfSeat(2));
        var paths = gm.rollingDice!.pathObjectsParent!;
        Assert.Equal([27, 0, 57, 10], asha.Select(p => p.numberOfStepsAlreadyMoved));
        Assert.Equal(5, asha[0].killedScore);
        // The flags are not in the save but must follow from the progress: 0 is at home and 57 has
        // finished.
        Assert.True(asha[1].inHome && asha[2].inWin && ravi[1].inHome);
        Assert.Equal(asha[1].initPosition, asha[1].Transform.LocalPosition);
        // Progress 1 is the first square of a seat's path, at index 0, so the piece with progress
        // 10 stands at index 9.
        Assert.Equal(paths.PathOf(0)[9].Transform.Position, asha[3].Transform.Position);
        // The shared start square has its two pieces in the order they came, laid out side by side, smaller, around it.
        var square = paths.PathOf(2)[0];
        // The first square of seat 2's path is also the one Asha reaches at progress 27, so both
        // pieces belong to it. The saved arrivals set the order: Ravi's 0 comes before Asha's 1,
        // although Asha is listed first in the save.
        Assert.Equal([ravi[0], asha[0]], square.multipleObjects);
        foreach (var piece in new[] { asha[0], ravi[0] })
        {
            Assert.Equal(PathPoint.SharedScale, piece.Transform.LocalScale.X, 3);
            // At least 5 from the centre shows that the piece was moved aside, and at most one
            // cell that it still belongs to this square.
            Assert.InRange(Vector3.Distance(piece.Transform.Position, square.Transform.Position), 5, BoardLayout.Cell);
        }
        // Two pieces on the same spot would both pass the distance check, so their positions are
        // compared as well.
        Assert.NotEqual(asha[0].Transform.Position, ravi[0].Transform.Position);
        // Asha's finished piece must not be credited to Ravi, nor end the match.
        Assert.True(gm.PiecesOfSeat(2).All(p => !p.inWin) && !GameManager.gameEnd);
    }

    [Fact]
    public void Discarding_removes_the_save_so_the_next_start_offers_nothing()
    {
        File.WriteAllText(SavePath, Saved);
        // The first home is disposed before the next one opens, so the second start can learn of a
        // save from the folder alone.
        using (var home = OpenHome())
        {
            home.Tap("DiscardButton");
            Assert.False(home.Shown("SavedMatchPanel"));
            Assert.False(File.Exists(SavePath));
        }
        using var again = OpenHome();
        Assert.False(again.Shown("SavedMatchPanel"));
    }

    // What stands where the save should be, and a word of the reason the warning gives.
    public static TheoryData<string, string?, string> Unreadable() => new()
    {
        { "torn in the middle", Saved[..(Saved.Length / 2)], "" },
        { "empty", "", "" },
        { "not text", "\u0001\u0002PK\u0003\u0004", "" },
        { "no match", "null", "holds no match" },
        { "a later version", Saved.Replace("\"version\": 1", "\"version\": 2"), "version 2" },
        { "a cash match", Saved.Replace("\"kind\": \"Computer\"", "\"kind\": \"Cash\""), "never kept" },
        { "no seat count", Saved.Replace("\"seats\": 2", "\"seats\": 5"), "5 seats" },
        { "a seat on turn out of play", Saved.Replace("\"seatOnTurn\": 2", "\"seatOnTurn\": 1"), "seat 1 on turn" },
        { "a third six", Saved.Replace("\"sixesInRow\": 1", "\"sixesInRow\": 3"), "3 sixes" },
        { "a roll no dice shows", Saved.Replace("\"lastRoll\": 6", "\"lastRoll\": 7"), "cannot show 7" },
        { "the wrong colour", Saved.Replace("\"Blue\"", "\"Red\""), "not its colour" },
        { "a person with a level", Saved.Replace("\"avatar\": 2, \"level\": null", "\"avatar\": 2, \"level\": \"Easy\""), "is the computer's" },
        { "a level that is none", Saved.Replace("\"level\": \"Hard\"", "\"level\": 5"), "level 5" },
        { "no name", Saved.Replace("\"Ravi\"", "null"), "name" },
        { "a piece past the finish", Saved.Replace("\"progress\": 10", "\"progress\": 58"), "piece at 58" },
        { "an arrival past every piece", Saved.Replace("\"arrival\": 1", "\"arrival\": 16"), "arrival 16" },
        { "a score its pieces do not make", Saved.Replace("\"score\": 1,", "\"score\": 9,"), "pieces make 1" },
        { "no players", Saved.Replace("\"players\"", "\"people\""), "players" },
        { "a folder", null, "not a regular file" },
    };

    /// <summary>
    /// Most rows are the good save with one value changed, so the warning can be tied to that
    /// value. Replace changes each occurrence, so the text searched for must occur just once:
    /// "score": 1 is given with its comma, or it would also hit Asha's 149. Progress 58 is the
    /// nearest bad value, one past the finish at 57.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_save_that_cannot_be_read_is_set_aside_and_the_player_told(string what, string? content, string reason)
    {
        // Null stands for a folder at the save's path, which exists but cannot be read as a file.
        if (content is null) Directory.CreateDirectory(SavePath);
        else File.WriteAllText(SavePath, content);
        using var home = OpenHome();

        Assert.Equal("Your saved match could not be read", Label(home, "Question"));
        // There is nothing to continue or discard here, so the player can only confirm the
        // message.
        Assert.True(home.Shown("OkButton") && !home.Shown("ContinueButton") && !home.Shown("DiscardButton"), what);
        var warning = Assert.Single(home.Game.Log.At(LogLevel.Warning), m => m.Contains(SavedMatches.FileName + " could not be read", StringComparison.Ordinal));
        Assert.Contains(reason, warning);
        Assert.False(Path.Exists(SavePath), "the save should have been moved away");
        // The bad save is renamed, not deleted, and its text must be unchanged, so that it can
        // still be looked into. A folder has no text to compare.
        var aside = Assert.Single(Directory.GetFileSystemEntries(_folder, SavedMatches.FileName + ".corrupt-*"));
        if (content is not null) Assert.Equal(content, File.ReadAllText(aside));
        home.Tap("OkButton");
        Assert.False(home.Shown("SavedMatchPanel"));
        // The home goes on as ever: a new match starts.
        home.Tap("StartButton");
        home.Host.Frame();
        Assert.Contains(home.Game.World.Scenes.ActiveSceneName, new[] { GameManager.GameSceneName, GameManager.LocalGameSceneName });
    }

    /// <summary>
    /// Runs after the test method, when its using has already disposed the home, so the game is
    /// done with the folder before it is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
