using Marrowdice.Rules;

namespace Marrowdice.Game.Tests.Rules;

/// <summary>
/// The rules core against the match scenes: seeded matches of every kind and seat count, played on the scene, then
/// on the core with the same dice, the same computer draws and the same inputs at the same times. After every move
/// (as each die is drawn) the pieces' progress, the capture bonuses, the scores, the captures and the seat on turn
/// must agree, and at the end how the match ended and the places.
/// </summary>
public class DifferentialTests
{
    // A frame, a contact step and the sum of float waits lie between the scene's times and the core's.
    private const double TimeTolerance = 0.1;
    private const double ContactStep = 0.02;
    private static readonly int MatchesPerKind = int.TryParse(Environment.GetEnvironmentVariable("DIFF_MATCHES"), out var n) ? n : 12;

    // Cash matches with a person who never misses (to the clock or a finish), one who seldom does, and one who
    // often does (dropped).
    private static readonly double[] CashMissShares = [0, 0.03, 0.12];

    public static TheoryData<MatchKind, int, ulong, double> Matches()
    {
        var data = new TheoryData<MatchKind, int, ulong, double>();
        foreach (var kind in new[] { MatchKind.Local, MatchKind.Computer, MatchKind.Cash })
            foreach (var seats in new[] { 2, 3, 4 })
                for (var i = 0; i < MatchesPerKind; i++)
                    data.Add(kind, seats, (ulong)(i * 7919 + seats), kind == MatchKind.Cash ? CashMissShares[i % 3] : 0);
        return data;
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void The_core_plays_the_scenes_match_move_for_move(MatchKind kind, int seats, ulong seed, double missShare)
    {
        var scene = new ScenePlay(kind, seats, seed, missShare).Play();
        var setup = new MatchSetup(kind, seats, Minutes: 5);
        var inPlay = Enumerable.Range(0, 4).Where(setup.InPlay).ToArray();

        var stream = new ReplayStream(scene.Recorded, scene.SetUpDraws);
        var timeline = new Timeline(setup, stream);
        var moments = new List<Moment>();
        stream.OnDie = () => moments.Add(Moment.Of(timeline.State, timeline.Now, inPlay, Captures(timeline)));
        foreach (var input in scene.Inputs)
        {
            var verdict = timeline.Submit(input);
            // The scene's countdown sums its steps in single precision, so after a few misses its times run up to a
            // few milliseconds early: an input made as a roll opens is then given at the core's opening.
            if (verdict == InputVerdict.NotNow && timeline.NextAt - input.Time <= TimeTolerance)
                verdict = timeline.Submit(input with { Time = timeline.NextAt });
            Assert.True(verdict == InputVerdict.Accepted,
                $"{input} was refused ({verdict}) at {timeline.Now:F2}, state {Moment.Of(timeline.State, timeline.Now, inPlay, Captures(timeline))}{Recent(timeline)}");
        }
        timeline.Advance(Math.Max(timeline.Now, scene.Moments.LastOrDefault()?.Time ?? 0) + 60);

        for (var i = 0; i < Math.Min(scene.Moments.Count, moments.Count); i++)
            Assert.True(Racing(timeline, moments[i].Time) || scene.Moments[i].Agrees(moments[i], TimeTolerance),
                $"roll {i}: scene {scene.Moments[i]}{Environment.NewLine}core  {moments[i]}{Recent(timeline, moments[i].Time)}");
        Assert.Equal(scene.Moments.Count, moments.Count);
        var outcome = OutcomeOf(timeline, inPlay);
        Assert.Equal(scene.Outcome!.End, outcome.End);
        // A cash match's scene takes its places a second after its clock, and its seats go on acting in that second:
        // a move under way lands (its capture perhaps after the places were taken), a computer seat may even roll
        // and move again. The core scores the match at its clock, a move under way counted whole. So at the clock
        // only the places are compared, and only when the scene was quiet after its end and nothing was under way.
        if (outcome.End != EndReason.Clock) Assert.Equal(scene.Outcome, outcome);
        else if (scene.QuietAfterEnd && !UnderWayAtEnd(timeline)) Assert.Equal(scene.Outcome.Places, outcome.Places);
    }

    // A captured piece back within a contact step of a roll may be back on either side of it: the scene sees
    // contacts at fixed 0.02 s steps, the core at the exact moment.
    private static bool Racing(Timeline timeline, double time)
    {
        foreach (var e in timeline.Events.AsSpan())
            if (e.Kind == EventKind.Returned && Math.Abs(e.Time - time) < ContactStep) return true;
        return false;
    }

    private static bool UnderWayAtEnd(Timeline timeline)
    {
        foreach (var e in timeline.Events.AsSpan())
            if (e.Time > timeline.EndedAt && e.Kind != EventKind.Returned) return true;
        return false;
    }

    private static int Captures(Timeline timeline) => timeline.Events.CountOf(EventKind.Captured);

    private static Outcome OutcomeOf(Timeline timeline, int[] inPlay)
    {
        var state = timeline.State;
        Span<int> places = stackalloc int[4];
        var count = Marrowdice.Rules.Rules.Places(state, places);
        return new Outcome(state.Ended, state.Ended == EndReason.Drop ? "" : string.Join(",", places[..count].ToArray()),
            string.Join(" | ", inPlay.Select(s => string.Join(",", Enumerable.Range(0, 4).Select(k => state.Progress[s * 4 + k])))),
            string.Join(",", inPlay.Select(state.Score)), Captures(timeline));
    }

    private static string Recent(Timeline timeline, double? around = null)
    {
        var events = timeline.Events.AsSpan().ToArray().Where(e => around is not { } t || Math.Abs(e.Time - t) < 8).TakeLast(40);
        return Environment.NewLine + string.Join(Environment.NewLine, events);
    }
}
