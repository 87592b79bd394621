using System.Globalization;
using System.Text.Json.Nodes;
using Marrowdice.Game.Backend;
using Marrowdice.Game.LiveMatch;
using Marrowdice.Game.Match;

namespace Marrowdice.Game.Rooms;

/// <summary>
/// Quick reactions in a match played with other people (a room's or a lobby table's): this player sends one of the
/// match's reaction pictures (at most one every 3 s, as the service allows), and everyone's appear at the seat that
/// sent them, as this player's turned table shows it.
/// </summary>
public sealed class MatchReactions : Behaviour
{
    public const string SentMessage = "Reaction sent";

    /// <summary>How long after a reaction the next may go.</summary>
    public const float Spacing = 3;

    private const float LookSeconds = 1;

    /// <summary>The match the next cash scene follows with reactions, and this player's seat in it (the service's); none for a match without other people.</summary>
    public static (string MatchId, int Seat)? Followed { get; set; }

    static MatchReactions() => World.RegisterStaticReset(() => Followed = null);

    // Wired by the scene builder.
    public GameManager? gm;
    public Button[] buttons = [];

    private readonly HashSet<long> _shown = [];
    private long _since;
    private float _readyAt;

    private string Root => StaticStrings.backendRoot + "api/v1/match/";

    protected override void Start()
    {
        if (Followed is not null) StartCoroutine(Look());
    }

    protected override void Update()
    {
        var ready = Time.UnscaledElapsed >= _readyAt;
        foreach (var button in buttons)
            if (button.IsAlive()) button.Interactable = ready;
    }

    /// <summary>A reaction button: the picture shows at this player's seat once the service has taken it.</summary>
    public void Send(int picture)
    {
        if (Followed is not { } followed || Time.UnscaledElapsed < _readyAt) return;
        _readyAt = Time.UnscaledElapsed + Spacing;
        StartCoroutine(BackendRequest.Post(Root + "react", [new("matchId", followed.MatchId), new("picture", picture.ToString(CultureInfo.InvariantCulture))],
            member: true, null, null, answer =>
            {
                if (!answer.Is(SentMessage) || answer.Data is not JsonObject sent) return;
                Show(sent);
            }));
    }

    // Asks for the reactions after the last one seen, while the scene lasts.
    private IEnumerator Look()
    {
        while (Followed is { } followed)
        {
            yield return new WaitForSecondsRealtime(LookSeconds);
            yield return BackendRequest.Post(Root + "reactions", [new("matchId", followed.MatchId), new("since", _since.ToString(CultureInfo.InvariantCulture))],
                member: true, null, null, answer =>
                {
                    if (answer.Data is not JsonArray list) return;
                    foreach (var reaction in list.OfType<JsonObject>()) Show(reaction);
                });
        }
    }

    private void Show(JsonObject reaction)
    {
        var id = reaction["id"]?.GetValue<long>() ?? 0;
        _since = Math.Max(_since, id);
        if (!_shown.Add(id) || !gm.IsAlive()) return;
        // The scene shows the table turned to this player's seat.
        var view = new SeatView(Followed?.Seat ?? 0);
        gm!.SpawnEmoji(LenientJson.MemberWhole(reaction, "picture"), view.Shown(LenientJson.MemberWhole(reaction, "seat")));
    }
}
