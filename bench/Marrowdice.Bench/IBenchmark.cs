namespace Marrowdice.Bench;

/// <summary>One benchmark, chosen by its name as the first argument.</summary>
internal interface IBenchmark
{
    string Name { get; }
    string Summary { get; }

    /// <summary>Runs with the arguments after the name; returns the exit status.</summary>
    int Run(IReadOnlyList<string> args);
}
