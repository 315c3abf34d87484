-- Note photos kept in the database, for servers that share no disk (photo_store "database").
-- A photo is stored, and committed, before the row of note_photos that names it.
CREATE TABLE photo_files (
    file_name TEXT    PRIMARY KEY,
    content   BLOB    NOT NULL,
    stored_at INTEGER NOT NULL
);
CREATE INDEX photo_files_by_time ON photo_files (stored_at);
