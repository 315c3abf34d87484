-- What used to live in one server process's memory, so that any process can answer any call.

-- An issued linkage password, sealed with the servers' shared handout key, until its one read.
CREATE TABLE linkage_handouts (
    user_id  INTEGER PRIMARY KEY REFERENCES users (id) ON DELETE CASCADE,
    sealed   BLOB    NOT NULL,
    until_at INTEGER NOT NULL
);

-- Switches every process reads on each call; "maintenance" is 1 while the API answers the maintenance status.
CREATE TABLE server_switches (
    name  TEXT    PRIMARY KEY,
    value INTEGER NOT NULL
);
