namespace Marrowdice.Commands;

/// <summary>One subcommand of the executable.</summary>
internal interface ICliCommand
{
    /// <summary>The word that selects it.</summary>
    string Name { get; }

    /// <summary>One line for the help.</summary>
    string Summary { get; }

    /// <summary>Its options for the help: the option as typed and what it does.</summary>
    IReadOnlyList<(string Option, string Meaning)> Options { get; }

    /// <summary>Runs with the arguments after the command's name; returns the exit status.</summary>
    int Run(IReadOnlyList<string> args);
}
