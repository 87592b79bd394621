/*
 * Runs the online home headlessly against an in-process service, checking how rooms are made,
 * shared, joined and left for a match. The base class signs the player in and records scene loads
 * in `_route`, so a test begins on the online home. Tests then act from two sides: clicks and
 * links for this player, plain HTTP posts for friends. Posts reach the service at once, but the
 * game sees their effect only when its host is stepped with Frames or Advance, so a step comes
 * between an action and its assertion.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Marrowdice.Game.Home;
using Marrowdice.Game.Match;
using Marrowdice.Game.Rooms;
using Marrowdice.Server.Testing;

namespace Marrowdice.Game.Tests.Rooms;

/// <summary>
/// The online home against the real service started in this process, with friends who are its plain clients; the
/// match scene a room leads to is the real one or an empty stand-in.
/// </summary>
public abstract class RoomGame : IDisposable
{
    private const string Device = "5c1e9a7d3b2f4e6a8c0d1f2a3b4c5d6e";
    private readonly TestService _service = TestService.StartForGame();
    private readonly HttpClient _http;
    private protected readonly GameHost _game;
    private protected readonly List<string> _route = new();

    /// <summary>
    /// With realMatch false an empty canvas is registered under the cash match scene's name, so a
    /// start can be seen in the route without a match being played.
    /// </summary>
    protected RoomGame(bool realMatch)
    {
        _http = _service.CreateClient();
        _game = new GameHost(settings: new Dictionary<string, string?> { [GameSettings.BackendHost] = _service.Host },
            extraScenes: realMatch ? null : r => r.Add(HomeUIManager.CashMatchScene, () => Scenes.Kit.Ui.Canvas()));
        _game.Platform.DeviceId = Device;
        // Subscribed before the first Open, so the route holds the login scene too and its last
        // entry is the scene now showing.
        _game.World.Scenes.SceneLoaded += _route.Add;
        _game.Open("Login_Scene");
        _game.Host.Frames(4);
        // Game time, not real time: the login scene has to run its course and move on to the
        // online home. The assertion below stops a test here if sign-in did not get that far.
        _game.Host.Advance(5.2);
        Assert.Equal(HomeUIManager.SceneName, _route[^1]);
    }

    public void Dispose()
    {
        // The game goes first, while the service it talks to is still up. Dispose cannot await, so
        // the service's shutdown is blocked on.
        _game.Dispose();
        _http.Dispose();
        _service.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    protected static FriendsRoom Friends => FriendsRoom.Live!;

    // The game's world belongs to this thread, so the service is asked synchronously.
    protected JsonObject Post(string path, string? token, object body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
        // Signing in is the one call made without a token; every later call acts as the person
        // whose token is passed.
        if (token is not null) request.Headers.Authorization = new("Bearer", token);
        using var response = _http.Send(request);
        return JsonNode.Parse(response.Content.ReadAsStream())!.AsObject();
    }

    /// <summary>
    /// Signs in with a fresh random device id, so each call yields a separate person, then names
    /// them so that seat rows can be told apart. The returned token stands for that person in later
    /// posts.
    /// </summary>
    protected string Friend(string name)
    {
        var token = Post("/api/v1/auth/getdeviceId", null, new { deviceId = Guid.NewGuid().ToString("N") })["data"]!.GetValue<string>();
        Post("/api/v1/member/updateprofile", token, new { firstName = name });
        return token;
    }

    protected JsonObject FriendRoom(string path, string token, string code) => Post("/api/v1/member/" + path, token, new { code });

    protected void Click(string name) => _game.Host.Click(_game.Host.Find(name)!);

    /// <summary>
    /// Needs the online home on show. The fee is left at its free default, so the room has exactly
    /// the seats picked; the frames let the service's answer open the room panel before its code is
    /// read.
    /// </summary>
    protected string HostsRoom(int seats)
    {
        Click("CreateRoomButton");
        Click($"Seats {seats}");
        Click("CreateRoom");
        _game.Host.Frames(3);
        Assert.True(Friends.roomPanel!.ActiveSelf);
        return Friends.roomCode!.Value;
    }
}

/// <summary>Rooms for friends on the online home: creating, sharing, joining by code or link, starting.</summary>
public sealed class FriendsRoomTests() : RoomGame(realMatch: false)
{
    /// <summary>
    /// Rows of seats outside the room are hidden through their parent, so the length of this list
    /// is the room's seat count.
    /// </summary>
    private string[] SeatRows => [.. Friends.seatNames.Where(n => n.Transform.Parent!.GameObject.ActiveSelf).Select(n => n.Value)];

    [Fact]
    public void A_host_creates_a_room_shares_its_link_sees_a_friend_join_and_starts_the_match_with_the_computer_in_the_empty_seats()
    {
        var code = HostsRoom(4);

        // The alphabet leaves out I, L, O, 0 and 1, which are easily misread for one another.
        Assert.Matches("^[ABCDEFGHJKMNPQRSTUVWXYZ23456789]{6}$", code);
        Assert.Equal(4, SeatRows.Length);
        Assert.Equal(FriendsRoom.EmptySeat, SeatRows[1]);
        Click("ShareRoom");
        Assert.Contains("marrowdice://room/" + code, _game.Platform.Text);
        Assert.StartsWith("mailto:?subject=Play+Marrowdice+with+me&body=", _game.Platform.Opened[^1]);

        var bela = Friend("Bela");
        Assert.Equal("Room joined", FriendRoom("joinroom", bela, code)["message"]!.GetValue<string>());
        // Nothing is clicked here: the open room has to pick up the friend's arrival from the
        // service by itself within two seconds.
        _game.Host.Advance(2);
        Assert.Equal("Bela", SeatRows[1]);

        // Two of the four seats are still empty and the computers switch is off, so this start is
        // refused and the home stays on show.
        Click("StartMatch");
        _game.Host.Frames(3);
        Assert.Equal(("The room has empty seats", HomeUIManager.SceneName), (Friends.roomMessage!.Value, _route[^1]));
        Friends.computersSwitch!.IsOn = true;
        Click("StartMatch");
        _game.Host.Frames(3);

        // Asked with the friend's token, so the match id compared below is the service's own and
        // both players are shown to be in one match.
        var seen = FriendRoom("room", bela, code)["data"]!;
        Assert.Equal(HomeUIManager.CashMatchScene, _route[^1]);
        Assert.Equal(seen["matchId"]!.GetValue<string>(), GameManager.MatchId);
        Assert.Equal((4, 0m, 10f), (GameManager.GameType, GameManager.PoolValue, GameManager.GameTime));
        Assert.Equal((GameManager.MatchId, 0), MatchReactions.Followed);
        Assert.Equal([false, false, true, true], GameManager.SeatFaces!.Select(f => f.Computer).Take(4));
        Assert.Equal(1, seen["match"]!["seat"]!.GetValue<int>());
    }

    // Each row: the seats picked, steps through the entry fees (free first, then the lobby's slots, round again),
    // what the fee line says, and the room that is opened: a paid slot plays its own seat count.
    [Theory]
    [InlineData(3, 0, "Free", 3, "Free match · 3 players · 10 min")]
    [InlineData(4, 1, "₹10 entry, 2 players", 2, "₹10 entry, 1st prize ₹18 · 2 players · 5 min")]
    [InlineData(2, -1, "₹100 entry, 4 players", 4, "₹100 entry, 1st prize ₹250 · 4 players · 15 min")]
    public void A_room_is_free_with_the_seats_picked_or_plays_a_lobby_slots_fee_and_seats(int seats, int steps, string feeLine, int roomSeats, string terms)
    {
        Click("CreateRoomButton");
        Click($"Seats {seats}");
        // Negative steps go backwards from free: one step back wraps round to the last slot, ₹100
        // for 4 players, which overrides the 2 seats picked.
        for (var i = 0; i < Math.Abs(steps); i++) Click(steps > 0 ? "NextFee" : "PreviousFee");

        Assert.Equal(feeLine, Friends.feeLabel!.Value);
        // A paid slot fixes the seat count, so the seat buttons respond only while the fee is
        // free.
        Assert.Equal(steps == 0, Friends.seatChoices.All(c => c.Interactable));
        Click("CreateRoom");
        _game.Host.Frames(3);

        Assert.Equal((roomSeats, terms), (Friends.Room!.Seats, Friends.roomTerms!.Value));
        Assert.Equal(roomSeats, SeatRows.Length);
    }

    /// <summary>
    /// Code turns the drawn room code into what the player enters, and runs inside the test because
    /// the room must exist first; it is handed the test so that a row can call the service. A null
    /// Refusal means the join should succeed.
    /// </summary>
    public sealed record JoinCase(string Name, Func<FriendsRoomTests, string, string> Code, bool ByLink, string? Refusal);

    // Each row: a friend's room (two seats, the friend its host), what this player types or opens, and what they are told.
    public static TheoryData<JoinCase> Joins => new()
    {
        new("the code typed in small letters", (_, code) => code.ToLowerInvariant(), false, null),
        new("the room's link opened while the home is open", (_, code) => RoomLink.Of(code), true, null),
        new("a code with a look-alike", (_, code) => code[..5] + "O", false, FriendsRoom.BadCode),
        new("a code nobody drew", (_, code) => code == "ABCDEF" ? "ABCDEG" : "ABCDEF", false, "No room has that code"),
        new("a full room", (test, code) =>
        {
            // The host and Chandra fill both seats, leaving this player as the third to ask.
            Assert.Equal("Room joined", test.FriendRoom("joinroom", test.Friend("Chandra"), code)["message"]!.GetValue<string>());
            return code;
        }, false, "The room is full"),
    };

    [Theory]
    [MemberData(nameof(Joins))]
    public void A_player_joins_a_friends_room_by_its_code_or_its_link_and_is_told_why_not_when_they_cannot(JoinCase c)
    {
        var asha = Friend("Asha");
        var code = Post("/api/v1/member/createroom", asha, new { seats = "2" })["data"]!["code"]!.GetValue<string>();
        var typed = c.Code(this, code);

        if (c.ByLink) _game.Platform.Activate(typed);
        else
        {
            Click("JoinRoomButton");
            Friends.codeField!.Value = typed;
            Click("JoinRoom");
        }
        _game.Host.Frames(3);

        Assert.Equal(c.Refusal is null, Friends.roomPanel!.ActiveSelf);
        if (c.Refusal is not null)
        {
            Assert.Equal(c.Refusal, Friends.joinMessage!.Value);
            return;
        }
        // The host's row comes first and carries a suffix; this player's row must match the name
        // shown on the home.
        Assert.Equal(["Asha  (host)", _game.Host.Find("UserNameHome")!.GetComponent<Text>()!.Value], SeatRows);
        Assert.Equal(FriendsRoom.WaitingForHost, Friends.roomMessage!.Value);
        // The host starts: the next look takes this player to the match.
        Assert.Equal("Match started", FriendRoom("startroom", asha, code)["message"]!.GetValue<string>());
        _game.Host.Advance(2);
        Assert.Equal(HomeUIManager.CashMatchScene, _route[^1]);
        // A match of two seats its players opposite each other, at 0 and 2, so the second to join
        // gets 2 and not 1.
        Assert.Equal(2, MatchReactions.Followed!.Value.Seat);
    }

    [Fact]
    public void A_room_link_opened_on_another_screen_takes_the_signed_in_player_to_the_online_home_and_into_the_room()
    {
        var asha = Friend("Asha");
        var code = Post("/api/v1/member/createroom", asha, new { seats = "2" })["data"]!["code"]!.GetValue<string>();
        // The offline home, with the name it keeps for offline play.
        _game.Prefs.SetString("name", "Dev");
        _game.Open("home");
        _game.Host.Frames(3);
        Assert.Equal("home", _route[^1]);

        _game.Platform.Activate(RoomLink.Of(code));
        _game.Host.Advance(3);

        // The last two loads show that the link led straight from the offline home to the online
        // one, with no scene between them.
        Assert.Equal(["home", HomeUIManager.SceneName], _route[^2..]);
        Assert.Equal(code, Friends.Room?.Code);
        Assert.Equal("Asha  (host)", SeatRows[0]);
    }

    [Fact]
    public void A_room_link_the_game_was_opened_with_waits_for_the_online_home_and_is_joined_there_once()
    {
        var asha = Friend("Asha");
        var code = Post("/api/v1/member/createroom", asha, new { seats = "3" })["data"]!["code"]!.GetValue<string>();
        // Set before the home opens and never activated, so the home itself has to find the link
        // on starting.
        _game.Platform.LaunchUrl = RoomLink.Of(code);

        _game.Open(HomeUIManager.SceneName);
        _game.Host.Advance(3);

        Assert.True(Friends.roomPanel!.ActiveSelf);
        Assert.Equal(code, Friends.roomCode!.Value);
        // The launch link is still set when the home opens again, so a closed panel proves that it
        // is used only once.
        Friends.LeaveRoom();
        _game.Open(HomeUIManager.SceneName);
        _game.Host.Advance(3);
        Assert.False(Friends.roomPanel!.ActiveSelf);
    }
}
