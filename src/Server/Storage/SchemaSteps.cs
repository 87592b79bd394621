namespace Marrowdice.Server.Storage;

/// <summary>
/// The schema in versioned steps, applied in order and never changed once shipped: a change is a new step.
/// "{id}" stands for an auto-numbered primary key in the database's own spelling.
/// </summary>
internal static class SchemaSteps
{
    public static readonly IReadOnlyList<string> All =
    [
        """
        CREATE TABLE players (
            id {id},
            uid TEXT NOT NULL UNIQUE,
            device_hash TEXT UNIQUE,
            email TEXT UNIQUE,
            first_name TEXT NOT NULL,
            avatar BIGINT NOT NULL DEFAULT 0,
            referral_code TEXT NOT NULL UNIQUE,
            created_at BIGINT NOT NULL
        );
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            player_id BIGINT NOT NULL REFERENCES players (id),
            created_at BIGINT NOT NULL,
            expires_at BIGINT NOT NULL,
            last_seen BIGINT NOT NULL,
            revoked BIGINT NOT NULL DEFAULT 0
        );
        CREATE INDEX sessions_player ON sessions (player_id);
        CREATE INDEX sessions_last_seen ON sessions (last_seen);
        CREATE TABLE accounts (
            id TEXT PRIMARY KEY,
            kind TEXT NOT NULL,
            balance BIGINT NOT NULL DEFAULT 0,
            CHECK (kind NOT IN ('wallet', 'pending') OR balance >= 0)
        );
        INSERT INTO accounts (id, kind) VALUES
            ('promotions', 'house'), ('deposits', 'house'), ('house', 'house'), ('prizes', 'house'),
            ('fees', 'house'), ('pending', 'pending'), ('payouts', 'house');
        CREATE TABLE transfers (
            id {id},
            kind TEXT NOT NULL,
            reference TEXT,
            created_at BIGINT NOT NULL
        );
        CREATE TABLE entries (
            id {id},
            transfer_id BIGINT NOT NULL REFERENCES transfers (id),
            account_id TEXT NOT NULL REFERENCES accounts (id),
            amount BIGINT NOT NULL
        );
        CREATE INDEX entries_account ON entries (account_id);
        CREATE INDEX entries_transfer ON entries (transfer_id);
        CREATE TABLE tickets (
            id TEXT PRIMARY KEY,
            player_id BIGINT NOT NULL REFERENCES players (id),
            slot_id TEXT NOT NULL,
            fee BIGINT NOT NULL,
            seats BIGINT NOT NULL,
            prize1 BIGINT NOT NULL,
            prize2 BIGINT NOT NULL,
            prize3 BIGINT NOT NULL,
            prize4 BIGINT NOT NULL,
            created_at BIGINT NOT NULL,
            deadline BIGINT NOT NULL,
            state BIGINT NOT NULL DEFAULT 0,
            position BIGINT,
            prize BIGINT NOT NULL DEFAULT 0,
            settled_at BIGINT
        );
        CREATE INDEX tickets_player ON tickets (player_id, slot_id, created_at);
        CREATE INDEX tickets_open ON tickets (state, deadline);
        CREATE TABLE withdrawals (
            id {id},
            transaction_id TEXT NOT NULL UNIQUE,
            player_id BIGINT NOT NULL REFERENCES players (id),
            amount BIGINT NOT NULL,
            fee BIGINT NOT NULL,
            payment_method TEXT NOT NULL,
            state BIGINT NOT NULL DEFAULT 0,
            created_at BIGINT NOT NULL,
            settled_at BIGINT
        );
        CREATE INDEX withdrawals_player ON withdrawals (player_id, created_at);
        CREATE UNIQUE INDEX withdrawals_one_pending ON withdrawals (player_id) WHERE state = 0;
        CREATE TABLE ad_events (
            player_id BIGINT NOT NULL REFERENCES players (id),
            day TEXT NOT NULL,
            shows BIGINT NOT NULL DEFAULT 0,
            clicks BIGINT NOT NULL DEFAULT 0,
            PRIMARY KEY (player_id, day)
        );
        """,
        // Each player's settled games, wins and winnings kept beside the player, so the profile needs no sums.
        """
        ALTER TABLE players ADD COLUMN games_settled BIGINT NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN games_won BIGINT NOT NULL DEFAULT 0;
        ALTER TABLE players ADD COLUMN winnings BIGINT NOT NULL DEFAULT 0;
        UPDATE players SET
            games_settled = (SELECT COUNT(*) FROM tickets t WHERE t.player_id = players.id AND t.state <> 0),
            games_won = (SELECT COUNT(*) FROM tickets t WHERE t.player_id = players.id AND t.state = 1 AND t.prize > 0),
            winnings = (SELECT COALESCE(SUM(t.prize), 0) FROM tickets t WHERE t.player_id = players.id AND t.state = 1);
        CREATE INDEX tickets_player_open ON tickets (player_id, state, deadline);
        """,
        // A second wallet per player for promotional credit, which pays entry fees and is never paid out. What a wallet
        // holds moves there, except the prizes it took in less the withdrawals and fees it paid (those of a failed one
        // given back), which stays withdrawable up to the balance itself. A withdrawal still pending notes the part of
        // it that its prizes did not cover: should it fail, that part comes back as promotional credit. The move is
        // dated with the ledger's last one.
        """
        ALTER TABLE withdrawals ADD COLUMN promotional BIGINT NOT NULL DEFAULT 0;
        CREATE TABLE wallet_split (
            player_id BIGINT PRIMARY KEY,
            uid TEXT NOT NULL,
            balance BIGINT NOT NULL,
            earned BIGINT NOT NULL,
            pending BIGINT NOT NULL,
            withdrawable BIGINT NOT NULL DEFAULT 0,
            split_at BIGINT NOT NULL
        );
        INSERT INTO wallet_split (player_id, uid, balance, earned, pending, split_at)
        SELECT p.id, p.uid, a.balance,
               (SELECT COALESCE(SUM(e.amount), 0) FROM entries e JOIN transfers t ON t.id = e.transfer_id
                WHERE e.account_id = a.id AND t.kind IN ('prize', 'withdrawal', 'withdrawal-fee', 'withdrawal-failed', 'withdrawal-fee-refund')),
               (SELECT COALESCE(SUM(w.amount + w.fee), 0) FROM withdrawals w WHERE w.player_id = p.id AND w.state = 0),
               (SELECT COALESCE(MAX(created_at), 0) FROM transfers)
        FROM players p JOIN accounts a ON a.id = 'wallet:' || CAST(p.id AS TEXT);
        UPDATE wallet_split SET withdrawable = CASE WHEN earned < 0 THEN 0 WHEN earned > balance THEN balance ELSE earned END;
        UPDATE withdrawals SET promotional = (
            SELECT s.pending + s.withdrawable - CASE WHEN s.earned + s.pending < 0 THEN 0 WHEN s.earned > s.balance THEN s.balance + s.pending ELSE s.earned + s.pending END
            FROM wallet_split s WHERE s.player_id = withdrawals.player_id)
        WHERE state = 0;
        INSERT INTO accounts (id, kind, balance) SELECT 'promotional:' || CAST(player_id AS TEXT), 'wallet', balance - withdrawable FROM wallet_split;
        UPDATE accounts SET balance = (SELECT s.withdrawable FROM wallet_split s WHERE 'wallet:' || CAST(s.player_id AS TEXT) = accounts.id)
        WHERE id IN (SELECT 'wallet:' || CAST(player_id AS TEXT) FROM wallet_split);
        INSERT INTO transfers (kind, reference, created_at) SELECT 'promotional-split', uid, split_at FROM wallet_split WHERE balance > withdrawable;
        INSERT INTO entries (transfer_id, account_id, amount)
        SELECT t.id, 'wallet:' || CAST(s.player_id AS TEXT), s.withdrawable - s.balance FROM transfers t JOIN wallet_split s ON s.uid = t.reference
        WHERE t.kind = 'promotional-split';
        INSERT INTO entries (transfer_id, account_id, amount)
        SELECT t.id, 'promotional:' || CAST(s.player_id AS TEXT), s.balance - s.withdrawable FROM transfers t JOIN wallet_split s ON s.uid = t.reference
        WHERE t.kind = 'promotional-split';
        DROP TABLE wallet_split;
        """,
        // The network (its prefix, never the address) and time of each new account, counted for the daily cap, and a
        // row per network that the making of an account locks first, so that two instances cannot both pass the cap.
        """
        CREATE TABLE new_accounts (
            network TEXT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE INDEX new_accounts_network ON new_accounts (network, created_at);
        CREATE TABLE new_account_networks (
            network TEXT PRIMARY KEY
        );
        """,
        // The operators of the console, their sessions and failed sign-ins, the audit log of every operator action, and
        // blocked players.
        """
        CREATE TABLE operators (
            id {id},
            name TEXT NOT NULL UNIQUE,
            password_hash TEXT NOT NULL,
            password_temporary BIGINT NOT NULL DEFAULT 1,
            code_secret TEXT,
            code_confirmed BIGINT NOT NULL DEFAULT 0,
            code_last_step BIGINT NOT NULL DEFAULT 0,
            created_at BIGINT NOT NULL
        );
        CREATE TABLE operator_sessions (
            token_hash TEXT PRIMARY KEY,
            operator_id BIGINT NOT NULL REFERENCES operators (id),
            address TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            last_seen BIGINT NOT NULL
        );
        CREATE INDEX operator_sessions_operator ON operator_sessions (operator_id);
        CREATE TABLE operator_sign_in_failures (
            id {id},
            scope TEXT NOT NULL,
            at BIGINT NOT NULL
        );
        CREATE INDEX operator_sign_in_failures_scope ON operator_sign_in_failures (scope, at);
        CREATE TABLE audit_log (
            id {id},
            at BIGINT NOT NULL,
            who TEXT NOT NULL,
            address TEXT NOT NULL,
            action TEXT NOT NULL,
            subject TEXT NOT NULL,
            detail TEXT NOT NULL
        );
        ALTER TABLE players ADD COLUMN blocked_at BIGINT;
        """,
        // The service's own record of a cash match: its setup (seats, length, the computer seats' faces), its secret seed
        // with the client's, and every input it accepted, numbered within the match. All else is computed from these.
        // check_at tells the sweep when next to look at a match nobody asks about.
        """
        CREATE TABLE live_matches (
            id TEXT PRIMARY KEY REFERENCES tickets (id),
            player_id BIGINT NOT NULL REFERENCES players (id),
            seats BIGINT NOT NULL,
            minutes BIGINT NOT NULL,
            seat_faces TEXT NOT NULL,
            seed TEXT NOT NULL,
            client_seed TEXT NOT NULL,
            starts_at BIGINT NOT NULL,
            check_at BIGINT NOT NULL,
            settled BIGINT NOT NULL DEFAULT 0
        );
        CREATE INDEX live_matches_sweep ON live_matches (settled, check_at);
        CREATE TABLE match_inputs (
            match_id TEXT NOT NULL REFERENCES live_matches (id),
            seq BIGINT NOT NULL,
            at_ms BIGINT NOT NULL,
            seat BIGINT NOT NULL,
            kind BIGINT NOT NULL,
            piece BIGINT NOT NULL,
            PRIMARY KEY (match_id, seq)
        );
        """,
        // Tables of several persons: each person's seat with the ticket it was bought with (a match takes the id of its
        // first person's ticket), and the queue of tickets waiting for a table, with a row per slot that the filling
        // of a table locks first, so that two instances never seat the same waiting players twice.
        """
        CREATE TABLE match_seats (
            match_id TEXT NOT NULL REFERENCES live_matches (id),
            seat BIGINT NOT NULL,
            player_id BIGINT NOT NULL REFERENCES players (id),
            ticket_id TEXT NOT NULL UNIQUE REFERENCES tickets (id),
            PRIMARY KEY (match_id, seat)
        );
        CREATE INDEX match_seats_player ON match_seats (player_id);
        INSERT INTO match_seats (match_id, seat, player_id, ticket_id) SELECT id, 0, player_id, id FROM live_matches;
        CREATE TABLE match_queue (
            place {id},
            ticket_id TEXT NOT NULL UNIQUE REFERENCES tickets (id),
            player_id BIGINT NOT NULL REFERENCES players (id),
            slot_id TEXT NOT NULL,
            seats BIGINT NOT NULL,
            minutes BIGINT NOT NULL,
            client_seed TEXT NOT NULL,
            queued_at BIGINT NOT NULL,
            search_ends_at BIGINT NOT NULL
        );
        CREATE INDEX match_queue_slot ON match_queue (slot_id, place);
        CREATE TABLE queue_slots (
            slot_id TEXT PRIMARY KEY
        );
        """,
        // Rooms for friends: a code unique among open rooms, the host, the seat count and the slot played for (none: free),
        // and who sits where. A person's quick reactions in a live match, with the time of each seat's last one, which
        // one conditional write moves, so that two instances never take two reactions of a seat within the limit.
        """
        CREATE TABLE rooms (
            id {id},
            code TEXT NOT NULL,
            host_id BIGINT NOT NULL REFERENCES players (id),
            seats BIGINT NOT NULL,
            slot_id TEXT,
            fee BIGINT NOT NULL DEFAULT 0,
            state BIGINT NOT NULL DEFAULT 0,
            created_at BIGINT NOT NULL,
            touched_at BIGINT NOT NULL,
            match_id TEXT,
            CHECK (seats BETWEEN 2 AND 4)
        );
        CREATE UNIQUE INDEX rooms_open_code ON rooms (code) WHERE state = 0;
        CREATE INDEX rooms_code ON rooms (code, id);
        CREATE TABLE room_members (
            room_id BIGINT NOT NULL REFERENCES rooms (id),
            player_id BIGINT NOT NULL REFERENCES players (id),
            seat BIGINT NOT NULL,
            client_seed TEXT NOT NULL,
            joined_at BIGINT NOT NULL,
            PRIMARY KEY (room_id, player_id),
            UNIQUE (room_id, seat)
        );
        CREATE INDEX room_members_player ON room_members (player_id);
        CREATE TABLE match_reactions (
            id {id},
            match_id TEXT NOT NULL REFERENCES live_matches (id),
            seat BIGINT NOT NULL,
            picture BIGINT NOT NULL,
            at BIGINT NOT NULL
        );
        CREATE INDEX match_reactions_match ON match_reactions (match_id, id);
        CREATE TABLE reaction_seats (
            match_id TEXT NOT NULL REFERENCES live_matches (id),
            seat BIGINT NOT NULL,
            last_at BIGINT NOT NULL,
            PRIMARY KEY (match_id, seat)
        );
        """,
    ];
}
