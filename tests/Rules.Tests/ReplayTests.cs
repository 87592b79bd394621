namespace Marrowdice.Rules.Tests;

/// <summary>A seeded stream of its own (splitmix64), so the tests need nothing but the rules.</summary>
internal sealed class SplitMixStream(ulong seed) : IMatchStream
{
    private ulong _x = seed;

    public int NextDie() => NextDraw(1, 7);

    public int NextDraw(int minInclusive, int maxExclusive) => minInclusive + (int)(Next() % (ulong)(maxExclusive - minInclusive));

    public float NextPause(float min, float max) => min + (float)((Next() >> 11) * (1.0 / (1UL << 53))) * (max - min);

    private ulong Next()
    {
        var z = _x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

public class ReplayTests
{
    // A match is a function of its record: played live, replayed from its inputs at once, or computed in small
    // slices of time, it gives the same events at the same times.
    public static TheoryData<MatchKind, int, ulong> Records() => new()
    {
        { MatchKind.Cash, 4, 3 },
        { MatchKind.Cash, 2, 8 },
        { MatchKind.Computer, 3, 5 },
        { MatchKind.Local, 2, 9 },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_replays_to_the_same_events_however_time_is_sliced(MatchKind kind, int seats, ulong seed)
    {
        var setup = new MatchSetup(kind, seats, Minutes: 2);
        var (live, inputs) = PlayLive(setup, seed);

        var whole = Timeline.Advance(setup, new SplitMixStream(seed), inputs, live.EndedAt + 5);
        var sliced = new Timeline(setup, new SplitMixStream(seed));
        var next = 0;
        for (var t = 0.0; t < live.EndedAt + 5; t += 0.37)
        {
            for (; next < inputs.Count && inputs[next].Time <= t; next++) Assert.Equal(InputVerdict.Accepted, sliced.Submit(inputs[next]));
            sliced.Advance(t);
        }
        sliced.Advance(live.EndedAt + 5);

        Assert.True(live.State.IsOver);
        Assert.Equal(live.Events.AsSpan().ToArray(), whole.Events.AsSpan().ToArray());
        Assert.Equal(live.Events.AsSpan().ToArray(), sliced.Events.AsSpan().ToArray());
        Assert.Equal(live.EndedAt, sliced.EndedAt);
    }

    // The person acts a little after each moment it may, and in a cash match now and then not at all.
    private static (Timeline, List<MatchInput>) PlayLive(MatchSetup setup, ulong seed)
    {
        var live = new Timeline(setup, new SplitMixStream(seed));
        var person = new SplitMixStream(seed + 1);
        var inputs = new List<MatchInput>();
        while (!live.State.IsOver)
        {
            var seat = live.WaitingSeat;
            if (seat >= 0 && (!setup.IsCash || person.NextDraw(0, 10) > 0))
            {
                var at = live.Now + person.NextPause(0.05f, 2f);
                if (at < live.NextAt)
                {
                    var moves = new MoveSet(live.State.Movable);
                    var input = live.State.Phase == MatchPhase.AwaitRoll ? MatchInput.Roll(at, seat) : MatchInput.Move(at, seat, moves[person.NextDraw(0, moves.Count)]);
                    Assert.Equal(InputVerdict.Accepted, live.Submit(input));
                    inputs.Add(input);
                    continue;
                }
            }
            Assert.True(live.RunNext(), "the match should go on until it ends");
        }
        live.Advance(live.EndedAt + 5);
        return (live, inputs);
    }
}
