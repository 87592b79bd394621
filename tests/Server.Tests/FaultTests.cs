using System.Net;
using System.Text.RegularExpressions;
using Marrowdice.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Marrowdice.Server.Tests;

/// <summary>A failure nobody foresaw, forced by a clock that stops working, sent again and again.</summary>
public sealed partial class FaultTests : ServiceTest
{
    private readonly FailingClock _clock = new();

    protected override DatabaseKind Kind => DatabaseKind.Sqlite;

    protected override Action<IServiceCollection>? Services => services => services.AddSingleton<TimeProvider>(_clock);

    [Fact]
    public async Task A_flood_of_one_fault_answers_each_with_an_error_id_and_logs_its_stack_once()
    {
        var (token, _) = await NewPlayerAsync();
        _clock.Broken = true;

        var answers = new List<Reply>();
        for (var i = 0; i < 300; i++) answers.Add(await Client.MemberAsync(i % 3 == 0 ? "getuiinfo" : "getprofile", token));

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.InternalServerError, a.Status));
        var ids = answers.Select(a => ErrorId().Match(a.Message!)).Select(m => m.Success ? m.Groups[1].Value : "none").ToList();
        Assert.Equal(300, ids.Distinct().Count());
        var log = ServiceLog();
        Assert.All(ids, id => Assert.Single(Regex.Matches(log, $"Error {id} answering POST /api/v1/member/")));
        // Two faults (the profile's read and the member filter's): each has its stack trace under its first line, and
        // again only when a new minute of the clock has begun (the flood may run across one).
        var lines = Regex.Matches(log, @"^(\S+ \d\d:\d\d):\S+ \S+ \[ERR\] Error [0-9a-f]{8} .*\(fault ([0-9a-f]{12})", RegexOptions.Multiline);
        var minutesOfFaults = lines.GroupBy(m => m.Groups[2].Value, m => m.Groups[1].Value).ToDictionary(g => g.Key, g => g.Distinct().Count());
        Assert.Equal(2, minutesOfFaults.Count);
        // (Kestrel's own heartbeat reads the clock too and logs its failures itself: only the service's stacks count.)
        Assert.Equal(minutesOfFaults.Values.Sum(), Regex.Matches(log, "at Marrowdice.Server.Accounts.Sessions.get_Now").Count);
        Assert.True(log.Length < 300 * 400 + 2 * 8_000, $"the log holds {log.Length} characters");
    }

    [GeneratedRegex(@"^Something went wrong on the server \(error ([0-9a-f]{8})\)$")]
    private static partial Regex ErrorId();

    private sealed class FailingClock : TimeProvider
    {
        public volatile bool Broken;

        public override DateTimeOffset GetUtcNow() => Broken ? throw new InvalidOperationException("the clock has stopped") : base.GetUtcNow();
    }
}
