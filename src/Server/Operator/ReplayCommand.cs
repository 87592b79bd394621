/*
 * Loads a match's record, computes the match again from it and prints the resulting events, scores
 * and places as text. The command's action opens the database and calls TextAsync, which picks the
 * time to compute up to and hands the outcome to Print. While printing, Print also derives each
 * die again from the recorded seeds and compares it with the event's value, which gives the
 * verdict on the last line. An unknown id gives null from TextAsync and exit code 1 from the
 * command.
 */
using System.CommandLine;
using Marrowdice.Rules;
using Marrowdice.Server.Matches.Live;
using Marrowdice.Server.Storage;
using Microsoft.Extensions.Caching.Memory;

namespace Marrowdice.Server.Operator;

/// <summary>"replay --match ID": a match move by move from its record, for disputes, with the check of its dice.</summary>
public static class ReplayCommand
{
    public static Command Create(Func<ParseResult, Task<(Database, TimeProvider, ServiceSettings)>> open)
    {
        var match = new Option<string>("--match") { Description = "The match id (as joinmatch gave it).", Required = true };
        var command = new Command("replay", "Prints a match move by move from its record: seats, rolls, choices, scores, the result and the dice check.") { match };
        command.TreatUnmatchedTokensAsErrors = false;
        command.SetAction(async result =>
        {
            var (database, time, _) = await open(result);
            using var _ = database;
            // LiveRecords needs a cache; this one lives only as long as the command.
            using var cache = new MemoryCache(new MemoryCacheOptions());
            var id = result.GetValue(match)!;
            if (await TextAsync(new LiveRecords(database, cache), time, id) is not { } text)
            {
                await Console.Error.WriteLineAsync($"No match has the id {id}.");
                return 1;
            }
            Console.Write(text);
            return 0;
        });
        return command;
    }

    /// <summary>The replay of a match as text, or null when no match has that id.</summary>
    public static async Task<string?> TextAsync(LiveRecords records, TimeProvider time, string id)
    {
        if (await records.LoadAsync(id) is not { } record) return null;
        // A settled match is shown to its end whatever this machine's clock says; one still running, as it stands now.
        var until = record.Settled ? record.Minutes * 60 + 60 : record.MatchTime(time.GetUtcNow().ToUnixTimeMilliseconds());
        // For a settled match of 10 minutes the limit is 10 * 60 + 60 = 660 seconds, a minute
        // beyond its nominal length.
        using var text = new StringWriter();
        Print(text, record, LiveMatch.Compute(record, until));
        return text.ToString();
    }

    private static void Print(TextWriter output, LiveRecord record, LiveMatch match)
    {
        output.WriteLine($"Match {record.Id}: {record.Seats} seats, {record.Minutes} minutes, started {DateTimeOffset.FromUnixTimeMilliseconds(record.StartsAt):u}");
        foreach (var face in record.Faces)
            output.WriteLine($"  seat {face.seat}: {face.name} ({face.uId}, avatar {face.avatar}, {(face.computer ? "computer" : "player")})");
        output.WriteLine($"Client seed {record.ClientSeed}; seed hash {record.SeedHash}");
        // Counts the rolls of all seats together from 0. It is also the index from which
        // CheckedDice derives a die, so it must advance exactly once per Rolled event, in timeline
        // order.
        var roll = 0;
        var checkedOut = true;
        foreach (var e in match.Timeline.Events.AsSpan())
        {
            var at = $"{e.Time,8:F3}s";
            switch (e.Kind)
            {
                case EventKind.Rolled:
                    var die = CheckedDice.Die(record.Seed, record.ClientSeed, record.Id, roll);
                    // The &= makes a mismatch stick: if roll #1 of three differs, the later
                    // matches cannot turn the verdict back to true.
                    checkedOut &= die == e.Value;
                    output.WriteLine($"{at} seat {e.Seat} roll #{roll++}: {e.Value}{(die == e.Value ? "" : $" (the seed gives {die})")}");
                    break;
                case EventKind.Moved:
                    // The remainder numbers the piece from 0 to 3, so piece 6 is shown as 2.
                    output.WriteLine($"{at} seat {e.Seat} moves piece {e.Piece % 4}: {e.From} -> {e.Value}");
                    break;
                case EventKind.Captured:
                    // Other identifies the captured piece; both its seat and its number are worked
                    // out from that one value.
                    output.WriteLine($"{at} seat {e.Seat} captures seat {MatchState.SeatOf(e.Other)}'s piece {e.Other % 4} at {e.Value}");
                    break;
                // Kinds not named in this switch print nothing. Only Missed adds its value, as a
                // count out of 3.
                case EventKind.Missed or EventKind.Dropped or EventKind.Forfeited or EventKind.Finished or EventKind.Ended:
                    output.WriteLine($"{at} seat {e.Seat} {e.Kind.ToString().ToLowerInvariant()}{(e.Kind == EventKind.Missed ? $" ({e.Value} of 3)" : "")}");
                    break;
            }
        }
        // Leaves come from the recorded inputs, not the timeline, so they are listed after all
        // events; their times show where they belong.
        foreach (var leave in record.Inputs.Where(i => i.Kind == RecordedKind.Leave))
            output.WriteLine($"{leave.Time,8:F3}s seat {leave.Seat} leaves the match");
        var state = match.Timeline.State;
        // Seats that are not in play are left out, so the list can be shorter than four.
        output.WriteLine("Scores: " + string.Join(", ", Enumerable.Range(0, 4).Where(state.InPlay).Select(s => $"seat {s} {Rules.Rules.ShownScore(state, s)}")));
        // Dividing by the decimal 100m keeps the fraction: a prize of 1250 is shown as ₹12.5.
        output.WriteLine(match.Over
            ? $"Result ({match.Ending}): " + string.Join(", ", match.Places().Select((seat, i) => $"{i + 1}. seat {seat} ₹{match.PrizeOfSeat(seat) / 100m}"))
            : "Result: the match is still being played");
        // By now roll is the number of rolls, and the "i" in the printed formula is the number
        // shown after "roll #". For an unfinished match the check covers only the rolls so far.
        output.WriteLine($"Dice check: {(checkedOut ? $"all {roll} rolls" : "NOT all rolls")} are HMAC-SHA256(seed, \"{record.ClientSeed}:{record.Id}:i\"); " +
            $"seed {Convert.ToHexStringLower(record.Seed)}, its SHA-256 {record.SeedHash}");
    }
}
