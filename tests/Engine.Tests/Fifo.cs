namespace Marrowdice.Engine.Tests;

/// <summary>Makes a FIFO, which a reader that opens it waits on until a writer comes.</summary>
internal static class Fifo
{
    public static void Make(string path) => Assert.Equal(0, Mkfifo(path, 0b110_000_000));

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, int mode);
}
