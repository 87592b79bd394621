namespace Marrowdice.Server.Bench;

/// <summary>
/// Which cores each process of the tables run may use: each instance of the service the same number of its own, as
/// if each were its own machine; PostgreSQL, Redis and nginx their own; the load generator the rest.
/// </summary>
public sealed record CoreLayout(string[] Instances, string Database, string Redis, string Balancer, string Generator)
{
    private const int DatabaseCores = 2;

    public static CoreLayout Of(int cores, int perInstance)
    {
        var next = 0;
        string Take(int count)
        {
            var list = count == 1 ? $"{next}" : $"{next}-{next + count - 1}";
            next += count;
            return list;
        }
        if (perInstance < 1 || 2 * perInstance + DatabaseCores + 3 > cores)
            throw new InvalidOperationException($"{cores} cores hold no two instances of {perInstance} cores beside the other servers and the load generator");
        return new CoreLayout([Take(perInstance), Take(perInstance)], Take(DatabaseCores), Take(1), Take(1), Take(cores - next));
    }

    /// <summary>How many cores a list names.</summary>
    public static int Count(string cores) => cores.Split(',').Sum(part => part.Split('-') is [var from, var to] ? int.Parse(to) - int.Parse(from) + 1 : 1);

    public override string ToString() =>
        $"instance 1 on {Instances[0]}, instance 2 on {Instances[1]}, PostgreSQL on {Database}, Redis on {Redis}, nginx on {Balancer}, load generator on {Generator}";
}
