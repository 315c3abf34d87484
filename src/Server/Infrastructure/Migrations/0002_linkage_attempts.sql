-- Linkage confirms, one row per guesser (a device, or a network address) and attempt, for the throttle.
-- Rows older than the throttle's window are removed as new attempts come in.
CREATE TABLE linkage_attempts (
    guesser      TEXT    NOT NULL,
    attempted_at INTEGER NOT NULL
);
CREATE INDEX linkage_attempts_by_guesser ON linkage_attempts (guesser, attempted_at);
CREATE INDEX linkage_attempts_by_time ON linkage_attempts (attempted_at);
