namespace Marrowdice.Server.Storage;

/// <summary>
/// A read of the hot paths (a statement and its parameter names, in the order their values are given). SQLite keeps
/// it prepared on every reading connection that has run it; PostgreSQL prepares it on a connection once it repeats.
/// </summary>
public sealed class ReadStatement(string sql, params string[] parameters)
{
    public string Sql { get; } = sql;

    public IReadOnlyList<string> Parameters { get; } = parameters;
}
