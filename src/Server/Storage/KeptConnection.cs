using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Marrowdice.Server.Storage;

/// <summary>
/// A SQLite connection kept open, with the hot statements it has run kept prepared: preparing costs more than running
/// the small statements of the hot paths. In WAL mode each statement reads the newest committed state, so a kept
/// connection never answers from an old one.
/// </summary>
internal sealed class KeptConnection : IDisposable
{
    private readonly Dictionary<HotStatement, SqliteCommand> _commands = [];

    /// <param name="setUp">Statements run once on opening (pragmas that hold for the connection's life).</param>
    public KeptConnection(string connectionString, string? setUp = null)
    {
        Connection = new SqliteConnection(connectionString);
        Connection.Open();
        if (setUp is null) return;
        using var command = Connection.CreateCommand();
        command.CommandText = setUp;
        command.ExecuteNonQuery();
    }

    public SqliteConnection Connection { get; }

    /// <summary>Hands at most <paramref name="most"/> rows of the statement, one by one, to <paramref name="each"/>.</summary>
    public void Query(HotStatement statement, ReadOnlySpan<object> values, Action<DbDataReader> each, int most)
    {
        using var rows = Prepared(statement, values).ExecuteReader();
        for (var n = 0; n < most && rows.Read(); n++) each(rows);
    }

    /// <summary>Runs a writing statement, in the connection's transaction when it has one; the number of rows it changed.</summary>
    public int Execute(HotStatement statement, ReadOnlySpan<object> values, SqliteTransaction? transaction = null)
    {
        var command = Prepared(statement, values);
        command.Transaction = transaction;
        return command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        foreach (var command in _commands.Values) command.Dispose();
        Connection.Dispose();
    }

    private SqliteCommand Prepared(HotStatement statement, ReadOnlySpan<object> values)
    {
        if (!_commands.TryGetValue(statement, out var command))
        {
            command = Connection.CreateCommand();
            command.CommandText = statement.Sql;
            foreach (var name in statement.Parameters) command.Parameters.Add(new SqliteParameter("@" + name, null));
            command.Prepare();
            _commands.Add(statement, command);
        }
        for (var i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i];
        return command;
    }
}
