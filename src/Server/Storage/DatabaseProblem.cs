namespace Marrowdice.Server.Storage;

/// <summary>The database cannot be used as it is; the message says which file and what to do. Commands end on it with exit code 1.</summary>
public sealed class DatabaseProblem(string message) : Exception(message);
