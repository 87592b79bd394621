namespace Marrowdice.Server;

/// <summary>
/// The service's settings, read from the "Server" section of the configuration (command line "--Server:Key=value",
/// environment "MARROWDICE_Server__Key"). Money is in rupees here and in paise everywhere inside.
/// </summary>
public sealed class ServiceSettings
{
    public const string Section = "Server";

    /// <summary>Where Kestrel listens.</summary>
    public string Listen { get; set; } = "http://127.0.0.1:6000";

    /// <summary>Where the operator console, /healthz, /readyz and /metrics listen: never the players' address; none when empty.</summary>
    public string OperatorListen { get; set; } = "http://127.0.0.1:6001";

    /// <summary>The address clients reach the service at, for the links and pictures it hands out; the request's own when empty.</summary>
    public string PublicAddress { get; set; } = "";

    /// <summary>The SQLite file, the slot catalogue and the pages live here.</summary>
    public string DataFolder { get; set; } = Path.Combine(XdgFolder("XDG_DATA_HOME", ".local/share"), "marrowdice-server");

    /// <summary>The service log, rolled over.</summary>
    public string LogFolder { get; set; } = Path.Combine(XdgFolder("XDG_STATE_HOME", ".local/state"), "marrowdice-server", "logs");

    /// <summary>Log lines go to a rolled-over file in the log folder; off where something else keeps them (the journal).</summary>
    public bool LogToFile { get; set; } = true;

    /// <summary>Log lines also go to standard output.</summary>
    public bool LogToConsole { get; set; } = true;

    /// <summary>"text" (the default) or "json": one JSON object a line, in Serilog's compact format, for log collectors.</summary>
    public string LogFormat { get; set; } = "text";

    /// <summary>"sqlite" (the default, a file in the data folder) or "postgres" (with a connection string).</summary>
    public string Database { get; set; } = "sqlite";

    /// <summary>The Npgsql connection string for "postgres".</summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>A file that holds the connection string (readable by the service's user only), so no password shows in the process list.</summary>
    public string ConnectionStringFile { get; set; } = "";

    /// <summary>
    /// The Redis server that spreads the match push channel over several instances (a StackExchange.Redis
    /// configuration, "127.0.0.1:6379"); empty for one instance on its own.
    /// </summary>
    public string Redis { get; set; } = "";

    /// <summary>The slot catalogue; "slots.json" in the data folder when empty.</summary>
    public string SlotsFile { get; set; } = "";

    public int SessionDays { get; set; } = 30;

    /// <summary>Play money every new account starts with.</summary>
    public decimal StartingBalance { get; set; } = 1000;

    /// <summary>How long after a match's own length an unreported ticket still takes its result.</summary>
    public int MatchGraceMinutes { get; set; } = 10;

    /// <summary>From a table being seated to its first turn: the lobby's two seconds on the opponents found, and the game's loading bar.</summary>
    public double MatchStartSeconds { get; set; } = 7;

    /// <summary>How often each instance looks for ended matches that nobody asks about.</summary>
    public int SweepSeconds { get; set; } = 5;

    public decimal WithdrawMinimum { get; set; } = 100;
    public decimal WithdrawMaximum { get; set; } = 10000;

    /// <summary>A flat fee in rupees taken from the wallet on top of each withdrawal (given back when it fails).</summary>
    public decimal WithdrawFee { get; set; } = 5;

    /// <summary>Issuers whose ID tokens the e-mail sign-in accepts (their discovery documents give the keys).</summary>
    public string[] IdTokenIssuers { get; set; } = [];

    /// <summary>Our client identifiers at those issuers: an ID token's audience must be one of them.</summary>
    public string[] IdTokenClientIds { get; set; } = [];

    /// <summary>Sign-in requests allowed per client address and minute.</summary>
    public int SignInPerMinute { get; set; } = 30;

    /// <summary>Sign-in requests allowed per client network (an IPv4 /24, an IPv6 /56) and minute.</summary>
    public int SignInPerNetworkPerMinute { get; set; } = 120;

    /// <summary>New accounts a client network (an IPv4 /24, an IPv6 /56) may make in any 24 hours, counted in the database.</summary>
    public int NewAccountsPerNetworkPerDay { get; set; } = 50;

    /// <summary>Withdrawal requests allowed per player and minute.</summary>
    public int WithdrawPerMinute { get; set; } = 10;

    /// <summary>Open connections allowed per client address (Kestrel's limit for all of them together is 10 000).</summary>
    public int ConnectionsPerAddress { get; set; } = 100;

    /// <summary>
    /// Addresses of the proxies (load balancers) in front of the service: only from them are "X-Forwarded-For" and
    /// "X-Forwarded-Proto" read, and they are not held to the per-address connection limit.
    /// </summary>
    public string[] KnownProxies { get; set; } = [];

    /// <summary>How many avatar pictures the client has; an avatar number must index them.</summary>
    public int AvatarCount { get; set; } = 8;

    public string SlotsPath => SlotsFile.Length > 0 ? SlotsFile : Path.Combine(DataFolder, "slots.json");

    /// <summary>The SQLite file.</summary>
    public string DatabasePath => Path.Combine(DataFolder, "marrowdice.db");

    private static string XdgFolder(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrEmpty(value)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback)
            : value;
    }
}
