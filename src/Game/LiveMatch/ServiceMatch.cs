using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Marrowdice.Engine.Web;
using Marrowdice.Game.Backend;
using Marrowdice.Rules;

namespace Marrowdice.Game.LiveMatch;

/// <summary>
/// A cash match the service decides: the player's roll, move and leaving are posted to its match endpoints, and what
/// happened comes back in their answers, in the push channel's messages and in a look at "state" when the push has
/// not brought the match's next moment. Every answer tells the service's clock, which sets this game's clock
/// difference; the service's times are match seconds from its start. Seats, pieces and places are told as the scene
/// shows them: turned so that the player's own seat is seat 0.
/// </summary>
public sealed partial class ServiceMatch : IMatchAuthority
{
    // A look at the state a little after the service's next moment, when no push has brought it.
    private const double LookGrace = 0.25;
    private const double DefaultPushLookGrace = 1.5;
    private const double MaxRetrySeconds = 8;
    // Another person's roll or move comes when they make it: without the push it is looked for this often.
    private const double PersonLookSeconds = 0.5;

    private readonly string _root;
    private readonly double _pushLookGrace;
    private readonly List<MatchEvent> _events = [];
    private readonly List<(WebRequest Request, string What)> _inFlight = [];
    private readonly ConcurrentQueue<string> _pushed = new();
    private double _offset;
    private double _engineNow;
    private double _lookAt = double.PositiveInfinity;
    private double _retry = 1;
    private int _lastSeq;
    private string? _seed;
    private bool _failing;
    private bool _begun;
    private readonly string? _token;

    /// <param name="view">How the service's seats are turned so that the player's own is the scene's seat 0.</param>
    /// <param name="token">The player's session token; the stored one when not given.</param>
    public ServiceMatch(MatchSetup setup, JoinedMatch match, SeatView view, string? token = null)
    {
        _token = token;
        Setup = setup;
        MatchId = match.MatchId;
        ClientSeed = match.DiceClientSeed;
        _ownClientSeed = match.ClientSeed;
        SeedHash = match.SeedHash;
        StartsAtMs = match.StartsAtMs;
        View = view;
        foreach (var face in match.Seats)
            if (!face.Computer && face.Seat != match.Seat) _otherPersons |= 1 << view.Shown(face.Seat);
        _root = MatchRequest.Root;
        _pushLookGrace = double.TryParse(GameSettings.Get(GameSettings.BackendMatchPushLookSeconds), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var grace) && grace > 0 ? grace : DefaultPushLookGrace;
    }

    // The scene's seats that other persons play, as a mask.
    private readonly int _otherPersons;
    private readonly string _ownClientSeed;

    public SeatView View { get; }

    public string MatchId { get; }
    public string ClientSeed { get; }
    public string SeedHash { get; }
    public long StartsAtMs { get; }

    public MatchSetup Setup { get; }

    public IReadOnlyList<MatchEvent> Events => _events;

    public AuthorityState? State { get; private set; }

    public double Now => _engineNow + _offset;

    public bool Reconnecting => _failing || PushReconnecting;

    /// <summary>True while a request is on its way.</summary>
    public bool Busy => _inFlight.Count > 0;

    private string Token => _token ?? BackendRequest.StoredToken();

    public DiceProof? Proof => _seed is { } seed ? new DiceProof(seed, SeedHash, ClientSeed, MatchId, _ownClientSeed) : null;

    public void Begin(double engineNow)
    {
        _engineNow = engineNow;
        if (_begun) return;
        _begun = true;
        // Until the first answer tells the service's clock, the match's time runs from the scene's first turn.
        _offset = -engineNow;
        Look();
        if (GameSettings.GetBool(GameSettings.BackendMatchPush)) ConnectPush();
    }

    public void Update(double engineNow)
    {
        _engineNow = engineNow;
        if (!_begun) return;
        for (var i = _inFlight.Count - 1; i >= 0; i--)
        {
            var (request, what) = _inFlight[i];
            if (!request.IsDone) continue;
            _inFlight.RemoveAt(i);
            Answered(request, what);
        }
        while (_notes.TryDequeue(out var note)) Debug.Log(note);
        while (_pushed.TryDequeue(out var data)) Take(JsonNode.Parse(data) as JsonObject, pushed: true);
        if (engineNow >= _lookAt && !_inFlight.Any(r => r.What == "state")) Look();
    }

    public void Roll() => Send("roll", new JsonObject { ["matchId"] = MatchId });

    public void Move(int piece) => Send("move", new JsonObject { ["matchId"] = MatchId, ["piece"] = piece });

    public void Leave() => Send("leave", new JsonObject { ["matchId"] = MatchId });

    private void Look()
    {
        _lookAt = double.PositiveInfinity;
        Send("state", new JsonObject { ["matchId"] = MatchId, ["since"] = _lastSeq });
    }

    private void Send(string what, JsonObject body)
    {
        _inFlight.Add((MatchRequest.Post(what, body, Token), what));
    }

    private void Answered(WebRequest request, string what)
    {
        if (request.Result != WebResult.Success)
        {
            // The match goes on at the service; the game asks again, waiting longer each time.
            if (!_failing) Debug.LogWarning($"The match's server cannot be reached ({what}: {request.Error}); trying again.");
            _failing = true;
            _lookAt = _engineNow + _retry;
            _retry = Math.Min(MaxRetrySeconds, _retry * 2);
            return;
        }
        if (_failing) Debug.Log("The match's server answers again; the match catches up.");
        _failing = false;
        _retry = 1;
        if (JsonNode.Parse(request.Text) is not JsonObject answer)
        {
            Debug.LogWarning($"The answer to {what} is not a JSON object.");
            return;
        }
        var code = answer["code"]?.GetValue<string>() ?? "";
        if (code != "ok")
        {
            // Refused, and nothing changed: what the player sees follows what the service has.
            Debug.Log($"The service refused {what}: {answer["message"]?.GetValue<string>()} ({code})");
            if (what != "state") Look();
            return;
        }
        Take(answer["data"] as JsonObject);
    }
}
