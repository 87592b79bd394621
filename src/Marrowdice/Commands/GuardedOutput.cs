using System.Text;

namespace Marrowdice.Commands;

/// <summary>Standard output could not take a command's result (it is closed, or its disk is full).</summary>
internal sealed class OutputUnwritableException(string reason, Exception inner) : IOException(reason, inner);

/// <summary>
/// Standard output for command results: a write that fails becomes one <see cref="OutputUnwritableException"/>,
/// which the command line turns into a message and exit status 1 instead of a crash.
/// </summary>
internal sealed class GuardedOutput(TextWriter inner) : TextWriter
{
    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Guard(() => inner.Write(value));
    public override void Write(char[] buffer, int index, int count) => Guard(() => inner.Write(buffer, index, count));
    public override void Write(string? value) => Guard(() => inner.Write(value));
    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));
    public override void Flush() => Guard(inner.Flush);

    private static void Guard(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A closed descriptor comes as "access denied" around the system's own "bad file descriptor".
            throw new OutputUnwritableException(e.InnerException?.Message ?? e.Message, e);
        }
    }
}
