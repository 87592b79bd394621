/*
 * Checks the service's JSON log from both ends: one test reads back the log of a running service
 * after a player signs in, the other starts a second service process with an unknown format and
 * expects it to exit with an error.
 */
using System.Text.Json.Nodes;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Testing;

namespace Marrowdice.Server.Tests;

/// <summary>Server:LogFormat=json writes the log as JSON lines in Serilog's compact format.</summary>
public sealed class LogFormatTests : ServiceTest
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;

    protected override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?> { ["Server:LogFormat"] = "json" };

    [Fact]
    public async Task Every_log_line_is_a_json_object_with_the_events_properties_apart()
    {
        var (_, uid) = await NewPlayerAsync();

        // Parsing is itself a check: JsonNode.Parse throws on a line that is not JSON, and
        // AsObject on one that is not an object.
        var lines = ServiceLog().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonNode.Parse(line)!.AsObject()).ToList();

        Assert.All(lines, line => Assert.True(DateTimeOffset.TryParse(line["@t"]!.GetValue<string>(), out _)));
        var signIn = Assert.Single(lines, line => line["@mt"]?.GetValue<string>() == "Player {Uid} signed in by {How}{New}");
        Assert.Equal((uid, "device"), (signIn["Uid"]!.GetValue<string>(), signIn["How"]!.GetValue<string>()));
    }

    [Fact]
    public async Task A_log_format_it_does_not_know_stops_the_start()
    {
        // Port 0 lets the system pick a free port, and the folders differ from those of the
        // service already running.
        var start = await ServiceProcess.RunAsync("serve", "--Server:Listen=http://127.0.0.1:0", "--Server:LogFormat=xml",
            $"--Server:DataFolder={Path.Combine(Service.DataFolder, "other")}", $"--Server:LogFolder={Path.Combine(Service.DataFolder, "other-logs")}");

        Assert.Equal(1, start.Exit);
        Assert.Contains("Server:LogFormat must be text or json, not \"xml\".", start.Errors);
    }
}
