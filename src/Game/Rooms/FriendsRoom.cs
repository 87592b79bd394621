using System.Globalization;
using Marrowdice.Game.Art;
using Marrowdice.Game.Backend;
using Marrowdice.Game.Home;
using Marrowdice.Game.LiveMatch;

namespace Marrowdice.Game.Rooms;

/// <summary>
/// The online home's "Play with friends": a room is created (its seats and entry fee chosen) or joined by its code,
/// then waited in, seeing who has joined, until its host starts the match; the code is shared as a room link. A
/// room link that reached the game is joined as soon as this screen is open.
/// </summary>
public sealed class FriendsRoom : Behaviour
{
    public const string InviteSubject = "Play Marrowdice with me";
    public const string BadCode = "A room code is 6 letters and digits";
    public const string WaitingForHost = "Waiting for the host to start the match";
    public const string EmptySeat = "Waiting for a friend…";

    private const float LookSeconds = 1.5f;

    private static FriendsRoom? _live;

    static FriendsRoom() => World.RegisterStaticReset(() => _live = null);

    /// <summary>The controller of the open online home, or none.</summary>
    public static FriendsRoom? Live => _live.IsAlive() ? _live : null;

    // Wired by the scene builder.
    public GameObject? createPanel;
    public GameObject? joinPanel;
    public GameObject? roomPanel;
    public Toggle[] seatChoices = [];
    public Text? feeLabel;
    public Text? createMessage;
    public InputField? codeField;
    public Text? joinMessage;
    public Text? roomCode;
    public Text? roomTerms;
    public Text? roomMessage;
    public Image[] seatAvatars = [];
    public Text[] seatNames = [];
    public GameObject? hostControls;
    public Toggle? computersSwitch;

    /// <summary>The room this player waits in, as last seen.</summary>
    public RoomView? Room { get; private set; }

    // The fee choices: free first, then each paid slot of the lobby (its id, fee and seats).
    private readonly List<(string SlotId, decimal Fee, int Seats, string Label)> _fees = [];
    private int _fee;
    // This game's part of the dice of the room's match, sent with the create or the join.
    private string _clientSeed = "";
    private Coroutine? _looking;
    private bool _busy;

    protected override void Awake()
    {
        if (Live is null) _live = this;
    }

    protected override void Start() => JoinPending();

    /// <summary>Joins the room a link named, if one waits.</summary>
    public void JoinPending()
    {
        var code = RoomLink.TakePending();
        if (code.Length == 0) return;
        OpenJoin();
        if (codeField.IsAlive()) codeField!.Value = code;
        JoinByCode();
    }

    /// <summary>The card's "Create": the seats and the entry fee, free unless a lobby slot is chosen.</summary>
    public void OpenCreate()
    {
        _fees.Clear();
        _fees.Add(("", 0, 0, "Free"));
        foreach (var slot in LobbySlots()) _fees.Add((slot.GameId, slot.poolVal, slot.gameType, $"{Money.Rupees(slot.poolVal)} entry, {slot.gameType} players"));
        _fee = 0;
        ShowFee();
        Say(createMessage, "");
        Show(createPanel);
    }

    public void NextFee() => StepFee(1);

    public void PreviousFee() => StepFee(-1);

    /// <summary>Opens a room with this player as its host.</summary>
    public void CreateRoom()
    {
        var (slot, _, _, _) = _fees.Count > 0 ? _fees[_fee] : ("", 0m, 0, "");
        var seats = SeatsChosen();
        Run("createroom", [new("seats", seats.ToString(CultureInfo.InvariantCulture)), new("gsId", slot), new("clientSeed", DrawClientSeed())],
            "Room created", createMessage);
    }

    /// <summary>The card's "Join": a field for the code a friend shared.</summary>
    public void OpenJoin()
    {
        Say(joinMessage, "");
        Show(joinPanel);
        codeField?.ActivateInputField();
    }

    /// <summary>Joins the room of the typed code; a code that cannot be one is refused here.</summary>
    public void JoinByCode()
    {
        if (RoomLink.Normal(codeField?.Value ?? "") is not { } code)
        {
            Say(joinMessage, BadCode);
            return;
        }
        Run("joinroom", [new("code", code), new("clientSeed", DrawClientSeed())], "Room joined", joinMessage);
    }

    /// <summary>The host's "Start": empty seats go to the computer when the switch is on.</summary>
    public void StartMatch()
    {
        if (Room is not { } room) return;
        Run("startroom", [new("code", room.Code), new("computers", computersSwitch?.IsOn == true ? "1" : "0")], "Match started", roomMessage);
    }

    /// <summary>Gives up the seat and closes the room's panel.</summary>
    public void LeaveRoom()
    {
        if (Room is { } room) StartCoroutine(RoomRequests.Send("leaveroom", [new("code", room.Code)], quiet: true, (_, _) => { }));
        CloseRoom("");
    }

    /// <summary>The invitation: the code and its link, by the home's sharing (copied and in a mail draft, or to WhatsApp).</summary>
    public void ShareRoom(bool whatsApp)
    {
        if (Room is { } room && HomeUIManager.Instance is { } home) home.ShareInvitation(Invitation(room.Code), InviteSubject, whatsApp);
    }

    public static string Invitation(string code) =>
        "Join my Marrowdice room with the code " + code + ", or open this link:\n\n" + RoomLink.Of(code);

    private void Run(string path, IEnumerable<KeyValuePair<string, string?>> fields, string success, Text? message)
    {
        if (_busy) return;
        _busy = true;
        StartCoroutine(Busy(RoomRequests.Send(path, fields, quiet: false, (said, room) =>
        {
            if (room is not null && (said == success || Room is not null)) Enter(room);
            if (said == success || !message.IsAlive()) return;
            message!.Value = said;
            message.Color = Palette.Red;
        })));
    }

    private IEnumerator Busy(IEnumerator work)
    {
        try
        {
            yield return work;
        }
        finally
        {
            _busy = false;
        }
    }

    // The room's panel shows what the service says; a started room takes everyone to its match.
    private void Enter(RoomView room)
    {
        Room = room;
        createPanel?.SetActive(false);
        joinPanel?.SetActive(false);
        if (room.State == "closed")
        {
            CloseRoom("That room has closed");
            return;
        }
        if (room.Match is { } match)
        {
            Play(room, match);
            return;
        }
        Show(roomPanel);
        Draw(room);
        _looking ??= StartCoroutine(Look());
    }

    private void Draw(RoomView room)
    {
        Say(roomCode, room.Code);
        Say(roomTerms, (room.Free ? "Free match" : $"{Money.Rupees(room.Fee)} entry, 1st prize {Money.Rupees(room.Prizes.FirstOrDefault())}")
            + $" · {room.Seats} players · {room.Minutes} min");
        var seats = RoomView.SeatsInPlay(room.Seats);
        for (var row = 0; row < seatNames.Length; row++)
        {
            var shown = row < seats.Length;
            var member = shown ? room.Members.FirstOrDefault(m => m.Seat == seats[row]) : null;
            if (seatNames[row].IsAlive())
            {
                seatNames[row].Transform.Parent?.GameObject.SetActive(shown);
                seatNames[row].Value = member is null ? EmptySeat : member.Host ? member.Name + "  (host)" : member.Name;
                seatNames[row].Color = member is null ? Palette.InkSoft : Palette.Ink;
            }
            if (row < seatAvatars.Length && seatAvatars[row].IsAlive())
            {
                seatAvatars[row].Sprite = member is null ? Shapes.Circle(64) : Avatars.At(member.Avatar);
                seatAvatars[row].Color = member is null ? Palette.Disabled : Color.White;
            }
        }
        hostControls?.SetActive(room.Host);
        if (room.Host) return;
        Say(roomMessage, WaitingForHost);
        if (roomMessage.IsAlive()) roomMessage!.Color = Palette.InkSoft;
    }

    // Looks at the room while its panel is open, so the host sees who comes and everyone sees the start.
    private IEnumerator Look()
    {
        while (Room is { } room && roomPanel.IsAlive() && roomPanel!.ActiveSelf)
        {
            yield return new WaitForSeconds(LookSeconds);
            if (Room?.Code != room.Code) continue;
            string? said = null;
            RoomView? seen = null;
            yield return RoomRequests.Send("room", [new("code", room.Code)], quiet: true, (m, r) => (said, seen) = (m, r));
            if (seen is not null && Room?.Code == seen.Code) Enter(seen);
            else if (said == "You are not in that room") CloseRoom(said);
        }
        _looking = null;
    }

    private string DrawClientSeed() => _clientSeed = ClientSeed.Draw(World.Current.Random);

    // The room's terms are the match's; the dice are checked against the seed this game sent.
    private void Play(RoomView room, JoinedMatch match)
    {
        CloseRoom("");
        HomeUIManager.OpenServiceMatch(new KeptMatch(StaticStrings.backendRoot, RestApiManager.SignedInUId, room.SlotId, match with { ClientSeed = _clientSeed }, room.Seats,
            room.Minutes, room.Fee, [.. room.Prizes, .. new decimal[Math.Max(0, 4 - room.Prizes.Length)]]));
    }

    private void CloseRoom(string why)
    {
        Room = null;
        roomPanel?.SetActive(false);
        if (why.Length > 0 && HomeUIManager.Live is { } home && home.responsePanel.IsAlive() && RestApiManager.Instance is { } api)
            StartCoroutine(api.ShowResponse(home.responsePanel!, why, 3, true));
    }

    private int SeatsChosen()
    {
        if (_fees.Count > 0 && _fees[_fee].Seats > 0) return _fees[_fee].Seats;
        for (var i = 0; i < seatChoices.Length; i++)
            if (seatChoices[i].IsAlive() && seatChoices[i].IsOn) return i + 2;
        return 2;
    }

    private void StepFee(int by)
    {
        if (_fees.Count == 0) return;
        _fee = (_fee + by + _fees.Count) % _fees.Count;
        ShowFee();
    }

    // A paid slot plays its own seat count, so the seat choice follows it.
    private void ShowFee()
    {
        Say(feeLabel, _fees.Count > 0 ? _fees[_fee].Label : "Free");
        var seats = _fees.Count > 0 ? _fees[_fee].Seats : 0;
        for (var i = 0; i < seatChoices.Length; i++)
        {
            if (!seatChoices[i].IsAlive()) continue;
            seatChoices[i].Interactable = seats == 0;
            if (seats > 0) seatChoices[i].IsOn = i + 2 == seats;
        }
    }

    private static IEnumerable<PlayGame> LobbySlots() =>
        HomeUIManager.Live?.slotsHolder is { } holder
            ? Enumerable.Range(0, holder.ChildCount).Select(i => holder.GetChild(i).GameObject.GetComponent<PlayGame>()).OfType<PlayGame>().Where(p => p.GameId.Length > 0)
            : [];

    private static void Show(GameObject? panel)
    {
        if (!panel.IsAlive()) return;
        panel!.SetActive(true);
        panel.Transform.SetAsLastSibling();
    }

    private static void Say(Text? label, string text)
    {
        if (label.IsAlive()) label!.Value = text;
    }
}
