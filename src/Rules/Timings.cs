namespace Marrowdice.Rules;

/// <summary>How long things take in a match, in seconds, as the match scenes play them at normal speed.</summary>
public static class Timings
{
    public const float RollSeconds = 0.9f;

    /// <summary>The wait after a roll that moves nothing, before the turn passes.</summary>
    public const float PassSeconds = 0.3f;

    /// <summary>Each step of a move, and the wait once it has come to rest.</summary>
    public const float StepSeconds = 0.2f;

    /// <summary>A captured piece waits this long, then walks back one square per <see cref="HomewardStepSeconds"/>.</summary>
    public const float WalkBackDelaySeconds = 0.2f;

    public const float HomewardStepSeconds = 0.05f;

    /// <summary>From a missed turn to the turn passing.</summary>
    public const float MissSeconds = 0.1f;

    /// <summary>From the end of the match to the results, when the places are taken.</summary>
    public const float ResultsSeconds = 1f;

    public const float TurnSeconds = 10f;
    public const float CountdownStep = 0.06f;

    /// <summary>A computer seat's pauses: before its roll, and before a pick that is not a capture.</summary>
    public const float BotPauseMin = 0.5f, BotPauseMax = 1.0f, BotPickMin = 0.1f, BotPickMax = 0.5f;

    /// <summary>In a cash match a computer seat draws 1 to 100 before and after its roll; this number lets its turn run out.</summary>
    public const int BotSkipNumber = 37;

    /// <summary>The turn countdown runs in steps of 0.06 s while any of its 10 s is left: 167 steps.</summary>
    public static double CountdownSeconds { get; } = CountdownLength();

    /// <summary>How long a move takes until the seat rolls again or the turn passes: each step, and the rest at the end.</summary>
    public static double MoveSeconds(int from, int to) => Steps(from, to) * (double)StepSeconds + StepSeconds;

    /// <summary>When a move comes to rest on its square (and captures), from its start.</summary>
    public static double ArrivalSeconds(int from, int to) => Steps(from, to) * (double)StepSeconds;

    /// <summary>When a piece that finishes reaches the finish, from its start: the last step's beginning.</summary>
    public static double FinishSeconds(int from, int to) => (Steps(from, to) - 1) * (double)StepSeconds;

    /// <summary>How long a captured piece at a progress takes to be back, from the capture.</summary>
    public static double WalkBackSeconds(int progress) => WalkBackDelaySeconds + progress * (double)HomewardStepSeconds;

    // Leaving home is one step onto the start square.
    private static int Steps(int from, int to) => from == 0 ? 1 : to - from;

    private static double CountdownLength()
    {
        var steps = 0;
        for (var t = TurnSeconds; t > 0; t -= CountdownStep) steps++;
        return steps * (double)CountdownStep;
    }
}
