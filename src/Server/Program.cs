using Marrowdice.Server.Operator;
using Marrowdice.Server.Storage;

// The database, the log and the slot catalogue this process writes are its user's only, whatever the umask it was given.
PrivateFolder.MakeNewFilesPrivate();
try
{
    return await ServerCommandLine.RunAsync(args);
}
catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
{
    // Settings or files that do not hold together stop it at start with what is wrong, not a stack trace.
    await Console.Error.WriteLineAsync($"marrowdice-server: {e.Message}");
    return 1;
}
