/*
 * Builds the interface for private rooms: a card on the home page and three overlay panels for
 * creating, joining and waiting in a room. FriendsCard adds the FriendsRoom component to the _home
 * object, and FriendsPanels later fetches that same component, so the card has to be built first.
 * The panel methods store their changing controls in the component's fields and point the buttons
 * at its methods; this code only lays things out. RoomCard and Message supply the frame and the
 * message line that the three panels share.
 */
using System.Globalization;
using Marrowdice.Game.Art;
using Marrowdice.Game.Rooms;
using Marrowdice.Game.Scenes.Kit;

namespace Marrowdice.Game.Scenes.OnlineHome;

public sealed partial class OnlineHomeSceneBuilder
{
    /// <summary>
    /// Matches the largest choice in CreateRoomPanel, four players. The rows leave no spare height:
    /// the fourth is centred at 140 - 3 * 125 = -235 and ends at -290, exactly where the host
    /// controls begin, so a fifth would overlap them.
    /// </summary>
    private const int RoomRows = 4;

    /// <summary>The home page's "Play with friends" card: create a room, or join one by its code.</summary>
    private void FriendsCard(Transform page)
    {
        var friends = _home.GameObject.AddComponent<FriendsRoom>();
        var card = Cards.Card(page, "FriendsCard", new Vector2(0, 596), new Vector2(1010, 124));
        Choices.Icon(card, HomeIcons.People, new Vector2(-440, 0), 80, Palette.Accent);
        Ui.Label(card, "FriendsTitle", "Play with friends", new Vector2(-160, 22), new Vector2(470, 60), 44, Palette.Ink, TextAnchor.Left, bold: true);
        Ui.Label(card, "FriendsCaption", "A room of your own, shared by its code", new Vector2(-160, -30), new Vector2(470, 44), 28, Palette.InkSoft,
            TextAnchor.Left);
        Button(card, "CreateRoomButton", "Create", new Vector2(205, 0), new Vector2(200, 90), Palette.Accent, friends.OpenCreate, 40);
        Button(card, "JoinRoomButton", "Join", new Vector2(400, 0), new Vector2(170, 90), Palette.Go, friends.OpenJoin, 40);
    }

    /// <summary>The rooms' three panels: creating one, joining one by its code, and waiting in one.</summary>
    private void FriendsPanels()
    {
        // The null-forgiving mark checks nothing at run time: if FriendsCard has not run yet, the
        // missing component shows up as a failure inside the first panel method.
        var friends = _home.GameObject.GetComponent<FriendsRoom>()!;
        CreateRoomPanel(friends);
        JoinRoomPanel(friends);
        RoomPanel(friends);
        // Has to follow the panel methods, which assign these two fields; earlier, the list would
        // receive nulls. The waiting panel is not added here, and its close button calls LeaveRoom
        // rather than just hiding it.
        _home.backHideElements.AddRange([friends.createPanel!, friends.joinPanel!]);
    }

    /// <summary>
    /// Fills the panel where a player picks the number of seats and the entry fee. The choice and
    /// the fee text are handed to the FriendsRoom component through seatChoices and feeLabel, and
    /// its methods step the fee and create the room.
    /// </summary>
    private void CreateRoomPanel(FriendsRoom friends)
    {
        var (panel, card) = RoomCard("CreateRoom", "Create a room", 900, 40, null);
        Cards.Caption(card, "SeatsCaption", "Players", new Vector2(0, 265), 400);
        var group = card.GameObject.AddComponent<ToggleGroup>();
        // Range takes a start and a count, so this yields 2, 3 and 4 seats at x -260, 0 and 260.
        // The collection expression builds the choices at once and in that order, so index 0
        // stands for two seats.
        friends.seatChoices = [.. Enumerable.Range(2, 3).Select(seats =>
        {
            var choice = Choices.Card(card, $"Seats {seats}", new Vector2((seats - 3) * 260, 170), new Vector2(220, 120), group, (face, chosen) =>
                Ui.Label(face, "Count", seats.ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(200, 100), 64, Choices.Ink(chosen), bold: true)
                    .RaycastTarget = false);
            // Two seats is switched on from the start, so the group opens with one choice already
            // made.
            choice.IsOn = seats == 2;
            return choice;
        })];
        Cards.Caption(card, "FeeCaption", "Entry fee", new Vector2(0, 60), 400);
        var stepper = Ui.Box(card, "FeeStepper", new Vector2(0, -30), new Vector2(860, 120), Palette.CardShade, 40).Transform;
        Ui.IconButton(stepper, "PreviousFee", HomeIcons.Chevron(left: true), new Vector2(-370, 0), new Vector2(90), Palette.Accent).OnClick.AddListener(friends.PreviousFee);
        Ui.IconButton(stepper, "NextFee", HomeIcons.Chevron(left: false), new Vector2(370, 0), new Vector2(90), Palette.Accent).OnClick.AddListener(friends.NextFee);
        friends.feeLabel = Ui.Label(stepper, "Fee", "Free", Vector2.Zero, new Vector2(620, 90), 44, Palette.Ink, bold: true);
        friends.createMessage = Message(card, "CreateMessage", new Vector2(0, -150));
        Button(card, "CreateRoom", "Create room", new Vector2(0, -300), new Vector2(560, 120), Palette.Go, friends.CreateRoom);
        friends.createPanel = panel.GameObject;
    }

    /// <summary>
    /// Fills the panel for typing a friend's code. The Join button and submitting the field both
    /// lead to JoinByCode, so the two ways in behave alike.
    /// </summary>
    private void JoinRoomPanel(FriendsRoom friends)
    {
        var (panel, card) = RoomCard("JoinRoom", "Join a room", 700, 40, null);
        Cards.Caption(card, "CodeCaption", "The code your friend shared", new Vector2(0, 165), 700);
        Ui.Box(card, "RoomCodeBox", new Vector2(0, 60), new Vector2(580, 136), Palette.CardShade, 40).RaycastTarget = false;
        var field = Ui.TextField(card, "RoomCodeField", "6 characters", new Vector2(0, 60), new Vector2(560, 120), 64);
        // The limit is one character above the code's length, so the field by itself does not
        // guarantee a code of the right length.
        field.CharacterLimit = RoomLink.CodeLength + 1;
        // The submitted text is dropped because JoinByCode takes no argument; the field itself is
        // handed over through codeField just below.
        field.OnSubmit.AddListener(_ => friends.JoinByCode());
        friends.codeField = field;
        friends.joinMessage = Message(card, "JoinMessage", new Vector2(0, -60));
        Button(card, "JoinRoom", "Join", new Vector2(0, -200), new Vector2(560, 120), Palette.Go, friends.JoinByCode);
        friends.joinPanel = panel.GameObject;
    }

    /// <summary>
    /// Fills the panel shown while waiting in a room: the code, its terms, the sharing buttons, a
    /// row per seat and the host's controls. Closing it runs LeaveRoom in place of the default that
    /// hides the panel, so hiding it is left to that method.
    /// </summary>
    private void RoomPanel(FriendsRoom friends)
    {
        var (panel, card) = RoomCard("Room", "Your room", 1420, 20, friends.LeaveRoom);
        Cards.Caption(card, "CodeCaption", "Room code", new Vector2(0, 555), 400);
        friends.roomCode = Ui.Label(card, "RoomCode", "", new Vector2(0, 465), new Vector2(700, 130), 120, Palette.Accent, bold: true);
        friends.roomTerms = Cards.Caption(card, "RoomTerms", "", new Vector2(0, 370), 900);
        Button(card, "ShareRoom", "Share", new Vector2(-180, 265), new Vector2(320, 100), Palette.Accent, () => friends.ShareRoom(whatsApp: false), 40);
        Button(card, "WhatsAppRoom", "WhatsApp", new Vector2(180, 265), new Vector2(320, 100), Palette.Go, () => friends.ShareRoom(whatsApp: true), 40);
        var names = new List<Text>();
        var avatars = new List<Image>();
        for (var row = 0; row < RoomRows; row++)
        {
            var line = Ui.Box(card, $"Seat {row}", new Vector2(0, 140 - row * 125), new Vector2(860, 110), Palette.CardShade, 36).Transform;
            // Picture and name are added in the same pass, so one index in seatAvatars and
            // seatNames refers to the same row; keep the two lists in step.
            avatars.Add(Ui.Picture(line, "Avatar", Shapes.Circle(64), new Vector2(-360, 0), new Vector2(86)));
            names.Add(Ui.NameLabel(line, "Name", "", new Vector2(50, 0), new Vector2(680, 70), 44, Palette.Ink, TextAnchor.Left, bold: true));
        }
        (friends.seatNames, friends.seatAvatars) = ([.. names], [.. avatars]);
        // The switch, its caption and the start button share this parent so that they can be shown
        // or hidden as one. The message line below is a child of the card instead and does not
        // disappear with them.
        var host = Ui.Child(card, "HostControls", new Vector2(0, -440), new Vector2(900, 300));
        Ui.Label(host.Transform, "ComputersCaption", "Computer plays empty seats", new Vector2(-110, 90), new Vector2(620, 60), 38, Palette.Ink, TextAnchor.Left);
        friends.computersSwitch = Ui.Switch(host.Transform, "ComputersSwitch", new Vector2(330, 90), Palette.Go);
        Button(host.Transform, "StartMatch", "Start match", new Vector2(0, -40), new Vector2(560, 120), Palette.Go, friends.StartMatch);
        friends.hostControls = host;
        friends.roomMessage = Message(card, "RoomMessage", new Vector2(0, -640));
        friends.roomPanel = panel.GameObject;
    }

    // A shaded panel with a card of that height, its title, and a close button in the corner (it only hides the
    // panel unless told what closing means).
    private (Image Panel, Transform Card) RoomCard(string name, string title, float height, float y, Action? close)
    {
        var panel = Cards.Scrim(_canvas, name + "Panel");
        var card = Cards.Card(panel.Transform, name + "Card", new Vector2(0, y), new Vector2(980, height));
        // Keeps the title and the close button 80 below the card's upper edge whatever its height:
        // 900 gives 370 and 1420 gives 630.
        var top = height / 2 - 80;
        Cards.Heading(card, title, top);
        CloseButton(card, close is null ? "Close" : "Leave", new Vector2(410, top), close ?? (() => panel.GameObject.SetActive(false)));
        return (panel, card);
    }

    /// <summary>
    /// Makes an empty, wrapping red line that takes up its place without showing anything until
    /// text is set on it.
    /// </summary>
    private static Text Message(Transform card, string name, Vector2 position)
    {
        var message = Ui.Label(card, name, "", position, new Vector2(860, 90), 36, Palette.Red, bold: true);
        message.Wrap = true;
        return message;
    }
}
