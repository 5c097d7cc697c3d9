-- The world of the day: its games have style 'day' and the day they were of (yyyy-MM-dd, UTC).
ALTER TABLE games ADD COLUMN day TEXT;
CREATE INDEX games_day ON games (day, score DESC, submitted_at) WHERE status = 'accepted' AND day IS NOT NULL;
