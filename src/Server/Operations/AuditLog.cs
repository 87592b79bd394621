using System.Data.Common;
using Dapper;
using Marrowdice.Server.Storage;

namespace Marrowdice.Server.Operations;

/// <summary>Who acted: an operator of the console and the address they came from, or a user of the command line.</summary>
public sealed record Actor(string Who, string Where)
{
    /// <summary>The user who ran the command: the one behind sudo when it ran as another (the service's own user, say).</summary>
    public static Actor CommandLine() =>
        new(Environment.GetEnvironmentVariable("SUDO_USER") is { Length: > 0 } person ? person : Environment.UserName, $"command line on {Environment.MachineName}");
}

/// <summary>One operator action: what was done, to what, and how much or why.</summary>
public sealed record AuditEntry(Actor Actor, string Action, string Subject, string Detail = "");

/// <summary>A row of the audit log as the console shows it.</summary>
public sealed class AuditRow
{
    public long Id { get; set; }
    public long At { get; set; }
    public string Who { get; set; } = "";
    public string Address { get; set; } = "";
    public string Action { get; set; } = "";
    public string Subject { get; set; } = "";
    public string Detail { get; set; } = "";
}

/// <summary>Every operator action, from the console and the command line, kept in the database and never changed.</summary>
public sealed class AuditLog(Database database, TimeProvider time)
{
    /// <summary>Writes the entry in the caller's transaction, so it stands or falls with the action it records.</summary>
    public static Task WriteAsync(DbConnection connection, DbTransaction transaction, AuditEntry entry, long now) =>
        connection.ExecuteAsync(
            "INSERT INTO audit_log (at, who, address, action, subject, detail) VALUES (@now, @who, @address, @action, @subject, @detail)",
            new { now, who = entry.Actor.Who, address = entry.Actor.Where, action = entry.Action, subject = entry.Subject, detail = entry.Detail },
            transaction);

    public Task WriteAsync(AuditEntry entry) => database.WriteAsync(async (connection, transaction) =>
    {
        await WriteAsync(connection, transaction, entry, time.GetUtcNow().ToUnixTimeMilliseconds());
        return true;
    });

    /// <summary>The newest entries, before the entry <paramref name="before"/> when given.</summary>
    public async Task<IReadOnlyList<AuditRow>> ReadAsync(long? before, int count)
    {
        await using var connection = await database.OpenAsync();
        return (await connection.QueryAsync<AuditRow>(
            """
            SELECT id AS Id, at AS At, who AS Who, address AS Address, action AS Action, subject AS Subject, detail AS Detail
            FROM audit_log WHERE id < @before ORDER BY id DESC LIMIT @count
            """, new { before = before ?? long.MaxValue, count })).ToList();
    }
}
