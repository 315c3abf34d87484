-- Accounts: one row per user code; device_code is the device the account is bound to.
CREATE TABLE users (
    id                    INTEGER PRIMARY KEY,
    user_code             TEXT    NOT NULL UNIQUE,
    device_code           TEXT    NOT NULL,
    nickname              TEXT    NOT NULL DEFAULT '',
    language              INTEGER NOT NULL DEFAULT 0,
    birthday              TEXT    NOT NULL DEFAULT '',
    favored_user_sword_id INTEGER NULL,
    created_at            INTEGER NOT NULL
);
CREATE INDEX users_by_device ON users (device_code);

-- One-time ids are kept only as hashes; used_at marks the one use each may have.
CREATE TABLE one_time_ids (
    otid_hash   TEXT    PRIMARY KEY,
    device_code TEXT    NOT NULL,
    expires_at  INTEGER NOT NULL,
    used_at     INTEGER NULL
);
CREATE INDEX one_time_ids_by_expiry ON one_time_ids (expires_at);

-- The app sends no token: a device's session is the user its last login opened.
CREATE TABLE sessions (
    device_code TEXT    PRIMARY KEY,
    user_id     INTEGER NOT NULL REFERENCES users (id) ON DELETE CASCADE,
    opened_at   INTEGER NOT NULL,
    language    TEXT    NOT NULL,
    os          TEXT    NOT NULL,
    terminal    TEXT    NOT NULL
);
CREATE INDEX sessions_by_user ON sessions (user_id);

CREATE TABLE linkages (
    user_id    INTEGER PRIMARY KEY REFERENCES users (id) ON DELETE CASCADE,
    salt       BLOB    NOT NULL,
    hash       BLOB    NOT NULL,
    expires_at INTEGER NOT NULL
);

CREATE TABLE master_purchase_benefits (
    id               INTEGER PRIMARY KEY,
    name             TEXT    NOT NULL,
    detail           TEXT    NOT NULL,
    thumbnail_url    TEXT    NOT NULL,
    content_url      TEXT    NOT NULL,
    content_type     INTEGER NOT NULL,
    granted_at_start INTEGER NOT NULL DEFAULT 0
);

CREATE TABLE master_swords (
    id                         INTEGER PRIMARY KEY,
    asset_id                   INTEGER NOT NULL,
    order_number               INTEGER NOT NULL,
    name                       TEXT    NOT NULL,
    furigana                   TEXT    NOT NULL,
    collection_location_name   TEXT    NOT NULL,
    collection_location_url    TEXT    NOT NULL,
    specified_information      TEXT    NOT NULL,
    age                        TEXT    NOT NULL,
    legal_amount               TEXT    NOT NULL,
    exhibition_period          TEXT    NOT NULL,
    commentary                 TEXT    NOT NULL,
    started_at                 TEXT    NOT NULL,
    ended_at                   TEXT    NOT NULL,
    navigation_last_step       INTEGER NOT NULL,
    master_purchase_benefit_id INTEGER NULL REFERENCES master_purchase_benefits (id)
);

CREATE TABLE user_swords (
    id              INTEGER PRIMARY KEY,
    user_id         INTEGER NOT NULL REFERENCES users (id) ON DELETE CASCADE,
    master_sword_id INTEGER NOT NULL REFERENCES master_swords (id),
    UNIQUE (user_id, master_sword_id)
);

CREATE TABLE user_purchase_benefits (
    id                         INTEGER PRIMARY KEY,
    user_id                    INTEGER NOT NULL REFERENCES users (id) ON DELETE CASCADE,
    master_purchase_benefit_id INTEGER NOT NULL REFERENCES master_purchase_benefits (id),
    granted_at                 INTEGER NOT NULL,
    UNIQUE (user_id, master_purchase_benefit_id)
);

CREATE TABLE notes (
    id              INTEGER PRIMARY KEY,
    user_id         INTEGER NOT NULL REFERENCES users (id) ON DELETE CASCADE,
    master_sword_id INTEGER NOT NULL REFERENCES master_swords (id),
    title           TEXT    NOT NULL,
    body            TEXT    NOT NULL,
    created_at      INTEGER NOT NULL,
    updated_at      INTEGER NOT NULL
);
CREATE INDEX notes_by_user ON notes (user_id, id);

-- file_name is made by the server; the client's file name is never kept.
CREATE TABLE note_photos (
    note_id      INTEGER NOT NULL REFERENCES notes (id) ON DELETE CASCADE,
    slot         INTEGER NOT NULL CHECK (slot IN (1, 2)),
    user_id      INTEGER NOT NULL REFERENCES users (id) ON DELETE CASCADE,
    file_name    TEXT    NOT NULL UNIQUE,
    content_type TEXT    NOT NULL,
    PRIMARY KEY (note_id, slot)
);

CREATE TABLE navigation_logs (
    id              INTEGER PRIMARY KEY,
    user_id         INTEGER NOT NULL REFERENCES users (id) ON DELETE CASCADE,
    master_sword_id INTEGER NOT NULL REFERENCES master_swords (id),
    step            INTEGER NOT NULL DEFAULT 0,
    created_at      INTEGER NOT NULL,
    updated_at      INTEGER NOT NULL
);
CREATE INDEX navigation_logs_by_user ON navigation_logs (user_id, master_sword_id);

CREATE TABLE news (
    id           INTEGER PRIMARY KEY,
    category     INTEGER NOT NULL CHECK (category BETWEEN 1 AND 3),
    title        TEXT    NOT NULL,
    body         TEXT    NOT NULL,
    published_at TEXT    NOT NULL
);
