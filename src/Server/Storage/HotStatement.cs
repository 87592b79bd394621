namespace Marrowdice.Server.Storage;

/// <summary>
/// A statement of the hot paths (its SQL and its parameter names, in the order their values are given). SQLite keeps
/// it prepared on every kept connection that has run it; PostgreSQL prepares it on a connection once it repeats.
/// </summary>
public sealed class HotStatement(string sql, params string[] parameters)
{
    public string Sql { get; } = sql;

    public IReadOnlyList<string> Parameters { get; } = parameters;
}
