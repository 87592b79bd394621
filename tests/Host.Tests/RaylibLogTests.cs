/*
 * Sends a message through Raylib's own logging and checks whether, and at which level, it arrives
 * in a world's log. The world is created with the capturing logger before RaylibLog.Quiet and the
 * message.
 */
using Marrowdice.Engine;
using Marrowdice.Engine.Logging;
using Marrowdice.Engine.Raylib;
using Raylib_cs;

namespace Marrowdice.Host.Tests;

public sealed class RaylibLogTests
{
    // Each row: a level Raylib logs at, and the level the line has in the log (none: below the threshold, dropped).
    public static TheoryData<TraceLogLevel, LogLevel?> Levels => new()
    {
        { TraceLogLevel.Info, null },
        { TraceLogLevel.Warning, LogLevel.Warning },
        { TraceLogLevel.Error, LogLevel.Error },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Raylibs_own_messages_reach_the_log_at_their_level(TraceLogLevel level, LogLevel? logged)
    {
        var capture = new LogCapture();
        using var world = new World(new WorldOptions { Log = new Logger().AddSink(capture) });

        RaylibLog.Quiet();
        Raylib.TraceLog(level, $"FILEIO: [shot-{(int)level}.png] Failed to open file");

        var line = $"Raylib: FILEIO: [shot-{(int)level}.png] Failed to open file";
        // A dropped message is looked for at all levels and by a fragment, so it cannot slip past
        // under another level or prefix.
        if (logged is { } expected) Assert.Contains(line, capture.At(expected));
        else Assert.DoesNotContain(capture.Messages, m => m.Contains("FILEIO"));
    }
}
