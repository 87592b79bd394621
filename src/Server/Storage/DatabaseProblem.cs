namespace Marrowdice.Server.Storage;

/// <summary>The database cannot be used as it is; the message says which file and what to do (the command line ends on it with exit code 1).</summary>
public sealed class DatabaseProblem(string message) : InvalidOperationException(message);
