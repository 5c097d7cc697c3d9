-- Players, games and the verifiers' queue. Times are milliseconds since 1970 (UTC).
CREATE TABLE players (
    name TEXT PRIMARY KEY,
    public_key BLOB NOT NULL,
    key_id TEXT NOT NULL,
    claimed_at BIGINT NOT NULL
);

CREATE TABLE games (
    id TEXT PRIMARY KEY,
    name TEXT NOT NULL REFERENCES players(name),
    key_id TEXT NOT NULL,
    status TEXT NOT NULL,
    reason TEXT,
    style TEXT,
    score BIGINT,
    level INTEGER,
    frames BIGINT,
    seconds DOUBLE PRECISION,
    trace TEXT,
    file_hash TEXT NOT NULL,
    submitted_at BIGINT NOT NULL,
    verified_at BIGINT,
    recording BLOB NOT NULL
);

-- One accepted game per replayed run: a copy of an accepted game cannot be accepted again.
CREATE UNIQUE INDEX games_trace ON games (trace) WHERE status = 'accepted';
CREATE INDEX games_file ON games (file_hash) WHERE status = 'accepted';
CREATE INDEX games_table ON games (style, score DESC, submitted_at) WHERE status = 'accepted';

CREATE TABLE queue (
    game_id TEXT PRIMARY KEY REFERENCES games(id),
    enqueued_at BIGINT NOT NULL,
    lease_until BIGINT
);
CREATE INDEX queue_order ON queue (enqueued_at);
