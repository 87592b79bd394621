namespace Marrowdice.Server.Storage;

/// <summary>The two databases the service runs on.</summary>
public enum DatabaseKind { Sqlite, Postgres }
