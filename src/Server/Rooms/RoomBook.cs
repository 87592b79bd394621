using System.Data.Common;
using System.Security.Cryptography;
using Dapper;
using Marrowdice.Rules;
using Marrowdice.Server.Accounts;
using Marrowdice.Server.Home;
using Marrowdice.Server.Matches;
using Marrowdice.Server.Matches.Live;
using Marrowdice.Server.Operations;
using Marrowdice.Server.Storage;
using Marrowdice.Server.Wallet;

namespace Marrowdice.Server.Rooms;

/// <summary>
/// Rooms for friends, kept in the database only: a code that is unique among open rooms (a partial unique index),
/// the host, the seat count and the slot whose fee and prizes it plays for (none: a free room), and who has joined.
/// A room nobody has asked about for ten minutes is closed: an empty one, or one its people walked away from.
/// </summary>
public sealed class RoomBook(Database database, SlotCatalogue catalogue, LiveTables tables, LiveRecords records, MatchSettings matchSettings,
    ServiceSettings settings, ServiceMeters meters, TimeProvider time, ILogger<RoomBook> log)
{
    public const string Created = "Room created";
    public const string Joined = "Room joined";
    public const string Found = "Room found";
    public const string Left = "You left the room";
    public const string NoRoom = "No room has that code";
    public const string Closed = "That room has closed";
    public const string Full = "The room is full";
    public const string AlreadyStarted = "The room's match has started";
    public const string NotIn = "You are not in that room";
    public const string Started = "Match started";
    public const string NotHost = "Only the host can start the match";
    public const string EmptySeats = "The room has empty seats";

    /// <summary>How long a free room's match lasts.</summary>
    public const int FriendlyMinutes = 10;

    /// <summary>How long a room lives without anyone asking about it.</summary>
    public static readonly TimeSpan IdleLimit = TimeSpan.FromMinutes(10);

    private const int Open = 0, Playing = 1, Shut = 2;
    private const int CodeTries = 8;

    /// <summary>Opens a room with the member as its host in the first seat: free with 2 to 4 seats, or on a paid slot (its seats).</summary>
    /// <param name="clientSeed">The host's part of the match's dice (the service draws one when the game sends none).</param>
    public async Task<(string Message, RoomData? Room)> CreateAsync(Member member, int seats, string? slotId, string? clientSeed)
    {
        Slot? slot = null;
        if (slotId is { Length: > 0 } && (slot = catalogue.Find(slotId)) is null) return (Tickets.SlotNotAvailable, null);
        if (slot is not null) seats = slot.Seats;
        for (var attempt = 1; ; attempt++)
        {
            var code = RoomCode.Draw();
            try
            {
                var room = await database.WriteAsync(async (connection, transaction) =>
                {
                    var now = Now;
                    // A room gone idle keeps its row as closed; its code is free again.
                    await connection.ExecuteAsync($"UPDATE rooms SET state = {Shut} WHERE code = @code AND state = {Open} AND touched_at <= @idle",
                        new { code, idle = now - (long)IdleLimit.TotalMilliseconds }, transaction);
                    var id = await connection.ExecuteScalarAsync<long>(
                        $"""
                        INSERT INTO rooms (code, host_id, seats, slot_id, fee, state, created_at, touched_at)
                        VALUES (@code, @host, @seats, @slot, @fee, {Open}, @now, @now) RETURNING id
                        """, new { code, host = member.PlayerId, seats, slot = slot?.Id, fee = slot is null ? 0 : Money.ToPaise(slot.EntryFee), now }, transaction);
                    await SeatAsync(connection, transaction, id, member.PlayerId, SeatsInPlay(seats)[0], clientSeed, now);
                    return await ViewAsync(connection, transaction, id, member);
                });
                log.LogInformation("Room {Code} opened by player {Player}: {Seats} seats, {Slot}", code, member.PlayerId, seats, slot?.Id ?? "free");
                return (Created, room);
            }
            catch (Exception e) when (Database.IsConstraintViolation(e) && attempt < CodeTries)
            {
                // Another open room holds that code: draw again.
            }
        }
    }

    /// <summary>Takes the first free seat of the open room with that code; a member already in it just sees it.</summary>
    public async Task<(string Message, RoomData? Room)> JoinAsync(Member member, string code, string? clientSeed) => await WithMatchAsync(member,
        await database.WriteAsync<(string, RoomData?)>(async (connection, transaction) =>
        {
            var now = Now;
            var room = await connection.QuerySingleOrDefaultAsync<RoomRow>(
                $"SELECT id AS Id, host_id AS HostId, seats AS Seats, state AS State, touched_at AS TouchedAt FROM rooms WHERE code = @code ORDER BY id DESC LIMIT 1{database.ForUpdate}",
                new { code }, transaction);
            if (room is null) return (NoRoom, null);
            if (await CloseIfIdleAsync(connection, transaction, room, now)) return (Closed, null);
            var members = (await connection.QueryAsync<(long Player, long Seat)>(
                "SELECT player_id, seat FROM room_members WHERE room_id = @id", new { id = room.Id }, transaction)).ToList();
            if (members.Any(m => m.Player == member.PlayerId)) return (Joined, await TouchAndViewAsync(connection, transaction, room.Id, member, now));
            if (room.State == Playing) return (AlreadyStarted, null);
            var free = SeatsInPlay((int)room.Seats).Where(s => members.All(m => m.Seat != s)).ToList();
            if (free.Count == 0) return (Full, null);
            await SeatAsync(connection, transaction, room.Id, member.PlayerId, free[0], clientSeed, now);
            // Whoever comes into an empty room runs it.
            if (members.Count == 0) await connection.ExecuteAsync("UPDATE rooms SET host_id = @host WHERE id = @id", new { host = member.PlayerId, id = room.Id }, transaction);
            return (Joined, await TouchAndViewAsync(connection, transaction, room.Id, member, now));
        }));

    /// <summary>The member's room with that code as it stands; asking keeps it alive.</summary>
    public async Task<(string Message, RoomData? Room)> StateAsync(Member member, string code) => await WithMatchAsync(member,
        await database.WriteAsync<(string, RoomData?)>(async (connection, transaction) =>
        {
            var now = Now;
            var room = await MembersRoomAsync(connection, transaction, member, code);
            if (room is null) return (NotIn, null);
            if (await CloseIfIdleAsync(connection, transaction, room, now)) return (Closed, await ViewAsync(connection, transaction, room.Id, member));
            return (Found, await TouchAndViewAsync(connection, transaction, room.Id, member, now));
        }));

    /// <summary>Gives up the member's seat before the start; a host hands the room to whoever has waited longest.</summary>
    public Task<(string Message, RoomData? Room)> LeaveAsync(Member member, string code) =>
        database.WriteAsync<(string, RoomData?)>(async (connection, transaction) =>
        {
            var now = Now;
            var room = await MembersRoomAsync(connection, transaction, member, code);
            if (room is null) return (NotIn, null);
            if (room.State == Playing) return (AlreadyStarted, await ViewAsync(connection, transaction, room.Id, member));
            await connection.ExecuteAsync("DELETE FROM room_members WHERE room_id = @id AND player_id = @player", new { id = room.Id, player = member.PlayerId }, transaction);
            if (room.HostId == member.PlayerId)
            {
                var next = await connection.QuerySingleOrDefaultAsync<long?>(
                    "SELECT player_id FROM room_members WHERE room_id = @id ORDER BY joined_at, seat LIMIT 1", new { id = room.Id }, transaction);
                if (next is { } host) await connection.ExecuteAsync("UPDATE rooms SET host_id = @host WHERE id = @id", new { host, id = room.Id }, transaction);
            }
            return (Left, await TouchAndViewAsync(connection, transaction, room.Id, member, now));
        });

    /// <summary>
    /// The host starts the room's match: every person seated gets a ticket (a paid room's fee taken from each, all or
    /// none), the empty seats go to the computer when the host says so, and the room is done with its code.
    /// </summary>
    public async Task<(string Message, RoomData? Room)> StartAsync(Member member, string code, bool computers)
    {
        var (message, room, matchId) = await database.WriteAsync<(string, RoomData?, string?)>(async (connection, transaction) =>
        {
            var now = time.GetUtcNow();
            var room = await MembersRoomAsync(connection, transaction, member, code);
            if (room is null) return (NotIn, null, null);
            if (await CloseIfIdleAsync(connection, transaction, room, now.ToUnixTimeMilliseconds())) return (Closed, null, null);
            if (room.State == Playing) return (AlreadyStarted, await ViewAsync(connection, transaction, room.Id, member), null);
            if (room.HostId != member.PlayerId) return (NotHost, await ViewAsync(connection, transaction, room.Id, member), null);
            var persons = (await connection.QueryAsync<(long Seat, long Player, string ClientSeed, string Name)>(
                """
                SELECT m.seat, m.player_id, m.client_seed, p.first_name FROM room_members m JOIN players p ON p.id = m.player_id
                WHERE m.room_id = @id ORDER BY m.player_id
                """, new { id = room.Id }, transaction)).ToList();
            if (persons.Count < room.Seats && !computers) return (EmptySeats, await ViewAsync(connection, transaction, room.Id, member), null);
            var slot = room.SlotId is { } id ? catalogue.Find(id) : null;
            if (room.SlotId is not null && slot is null) return (Tickets.SlotNotAvailable, await ViewAsync(connection, transaction, room.Id, member), null);
            var terms = TermsOf(room.SlotId, (int)room.Seats);
            // Wallets are locked in the order of the players' ids, as the settlement locks them; nothing is written
            // before every person has passed, so nobody pays for a match that does not start.
            var promotional = new Dictionary<long, long>();
            foreach (var person in persons.Where(_ => slot is not null))
            {
                var (refusal, balance) = await Tickets.LockAndCheckAsync(database, connection, transaction, person.Player, slot!, now);
                if (refusal is not null) return ($"{refusal} for {person.Name}", await ViewAsync(connection, transaction, room.Id, member), null);
                promotional[person.Player] = balance.Promotional;
            }
            var seats = new List<PersonSeat>();
            foreach (var person in persons)
                seats.Add(new PersonSeat((int)person.Seat, person.Player, await Tickets.BuyAsync(connection, transaction, person.Player, terms,
                    promotional.GetValueOrDefault(person.Player), now, settings.MatchGraceMinutes), person.ClientSeed));
            var host = seats.Single(s => s.PlayerId == room.HostId);
            var record = await tables.StartAsync(connection, transaction, new TablePlan(host.TicketId, terms.Seats, terms.Minutes, terms.PrizesPaise, seats));
            await connection.ExecuteAsync($"UPDATE rooms SET state = {Playing}, match_id = @match, touched_at = @now WHERE id = @id",
                new { match = record.Id, now = now.ToUnixTimeMilliseconds(), id = room.Id }, transaction);
            return (Started, await ViewAsync(connection, transaction, room.Id, member), record.Id);
        });
        if (matchId is not null)
        {
            meters.MatchesStarted.Add(1);
            log.LogInformation("Room {Code} started match {MatchId}", code, matchId);
        }
        return await WithMatchAsync(member, (message, room));
    }

    // A room whose match has started tells its members how to follow it.
    private async Task<(string, RoomData?)> WithMatchAsync(Member member, (string Message, RoomData? Room) answer)
    {
        if (answer.Room is not { matchId.Length: > 0 } room || await records.LoadAsync(room.matchId) is not { } record) return answer;
        return (answer.Message, room with
        {
            match = new RoomMatch(record.SeatOf(member.PlayerId), record.Faces, matchSettings.MarkComputerSeats, record.SeedHash, record.ClientSeed, record.StartsAt),
        });
    }

    /// <summary>The seats a room of this many seats plays, in the order people take them.</summary>
    public static int[] SeatsInPlay(int seats)
    {
        var setup = new MatchSetup(MatchKind.Cash, seats);
        return [.. Enumerable.Range(0, 4).Where(setup.InPlay)];
    }

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    // A free room plays for nothing; a paid one on its slot's terms (as the catalogue has them now).
    private TicketTerms TermsOf(string? slotId, int seats) => slotId is { } id && catalogue.Find(id) is { } slot
        ? MatchBook.TermsOf(slot)
        : new TicketTerms(Tickets.Friendly, 0, seats, FriendlyMinutes, new long[4]);

    private async Task<RoomRow?> MembersRoomAsync(DbConnection connection, DbTransaction transaction, Member member, string code) =>
        await connection.QuerySingleOrDefaultAsync<RoomRow>(
            $"""
            SELECT r.id AS Id, r.host_id AS HostId, r.seats AS Seats, r.state AS State, r.touched_at AS TouchedAt, r.slot_id AS SlotId
            FROM rooms r JOIN room_members m ON m.room_id = r.id
            WHERE r.code = @code AND m.player_id = @player ORDER BY r.id DESC LIMIT 1{database.ForUpdate}
            """, new { code, player = member.PlayerId }, transaction);

    private static async Task<bool> CloseIfIdleAsync(DbConnection connection, DbTransaction transaction, RoomRow room, long now)
    {
        if (room.State == Shut) return true;
        if (room.State != Open || now - room.TouchedAt < IdleLimit.TotalMilliseconds) return false;
        await connection.ExecuteAsync($"UPDATE rooms SET state = {Shut} WHERE id = @id", new { id = room.Id }, transaction);
        return true;
    }

    private static Task SeatAsync(DbConnection connection, DbTransaction transaction, long roomId, long playerId, int seat, string? clientSeed, long now) =>
        connection.ExecuteAsync("INSERT INTO room_members (room_id, player_id, seat, client_seed, joined_at) VALUES (@roomId, @playerId, @seat, @clientSeed, @now)",
            new { roomId, playerId, seat, clientSeed = clientSeed ?? Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), now }, transaction);

    private async Task<RoomData> TouchAndViewAsync(DbConnection connection, DbTransaction transaction, long roomId, Member member, long now)
    {
        await connection.ExecuteAsync("UPDATE rooms SET touched_at = @now WHERE id = @roomId", new { now, roomId }, transaction);
        return await ViewAsync(connection, transaction, roomId, member);
    }

    private async Task<RoomData> ViewAsync(DbConnection connection, DbTransaction transaction, long roomId, Member member)
    {
        var room = await connection.QuerySingleAsync<(string Code, long HostId, long Seats, string? SlotId, long State, string? MatchId, long Fee)>(
            "SELECT code, host_id, seats, slot_id, state, match_id, fee FROM rooms WHERE id = @roomId", new { roomId }, transaction);
        var members = await connection.QueryAsync<(long Seat, string Name, long Avatar, string Uid, long Player)>(
            """
            SELECT m.seat, p.first_name, p.avatar, p.uid, p.id FROM room_members m JOIN players p ON p.id = m.player_id
            WHERE m.room_id = @roomId ORDER BY m.seat
            """, new { roomId }, transaction);
        var terms = TermsOf(room.SlotId, (int)room.Seats);
        return new RoomData(room.Code, (int)room.Seats, room.SlotId ?? "", Money.Rupees(room.Fee), terms.Minutes,
            [.. terms.PrizesPaise.Take((int)room.Seats).Select(Money.Rupees)], room.HostId == member.PlayerId,
            room.State switch { Open => "open", Playing => "started", _ => "closed" }, room.MatchId ?? "",
            [.. members.Select(m => new RoomMember((int)m.Seat, m.Name, (int)m.Avatar, m.Uid, m.Player == room.HostId))]);
    }

    private sealed class RoomRow
    {
        public long Id { get; set; }
        public long HostId { get; set; }
        public long Seats { get; set; }
        public long State { get; set; }
        public long TouchedAt { get; set; }
        public string? SlotId { get; set; }
    }
}
