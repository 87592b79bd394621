namespace Marrowdice.Commands;

/// <summary>The executable's exit statuses.</summary>
internal static class ExitCode
{
    public const int Success = 0;

    /// <summary>Something failed while running (no display, a file that could not be written).</summary>
    public const int Failure = 1;

    /// <summary>The command line asked for something that does not exist or is malformed.</summary>
    public const int BadUsage = 2;

    /// <summary>Tells the user on standard error what went wrong and gives the status to exit with.</summary>
    public static int Report(string message, int status = BadUsage)
    {
        // Standard error closed too: the status is all that is left to say it.
        try { Console.Error.WriteLine($"marrowdice: {message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return status;
    }
}
