/*
 * Migrates a SQLite file and a PostgreSQL schema with the same Migrator, then reads the column
 * list of each from its own system catalog. Both lists are turned into Column records with a
 * shared vocabulary of kinds, sorted and compared, so a table, column, type, nullability or key
 * that differs fails the test. It runs only where a PostgreSQL connection is configured, and it
 * removes its schema and folder whatever the outcome.
 */
using KagemiServer.Infrastructure;

namespace KagemiServer.Tests;

/// <summary>The one set of migrations gives both databases the same tables.</summary>
public class SchemaTests
{
    /// <summary>
    /// Assert.Contains relies on the record's value equality, and Sorted on its generated ToString,
    /// which prints every property. A property added here therefore joins the comparison at once.
    /// </summary>
    private sealed record Column(string Table, string Name, string Kind, bool Required, bool Key);

    [PostgresFact]
    public async Task Sqlite_and_postgresql_get_the_same_tables_columns_kinds_and_keys()
    {
        var folder = Directory.CreateTempSubdirectory("kagemi-schema-").FullName;
        var connection = TestPostgres.NewSchema();
        try
        {
            using var sqlite = new SqliteDatabase(Path.Combine(folder, "kagemi.db"));
            using var postgres = new PostgresDatabase(connection);
            await Migrator.MigrateAsync(sqlite);
            // Three servers starting together on one new database: the migrations run once.
            await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => Migrator.MigrateAsync(postgres)));

            var fromSqlite = await sqlite.ReadAsync(c => c.QueryAsync("""
                SELECT m.name, p.name, p.type, p."notnull", p.pk FROM sqlite_master m JOIN pragma_table_info(m.name) p
                WHERE m.type = 'table' AND m.name NOT LIKE 'sqlite_%'
                """, r => new Column(r.GetString(0), r.GetString(1), Kind(r.GetString(2)), r.GetInt64(3) == 1 || r.GetInt64(4) > 0, r.GetInt64(4) > 0)));
            // current_schema() keeps out tables of other schemas in the cluster. The
            // schema_version table is dropped from this list alone, so the comparison holds only
            // while SQLite lists no table of that name.
            var fromPostgres = await postgres.ReadAsync(c => c.QueryAsync("""
                SELECT c.table_name, c.column_name, c.data_type, c.is_nullable = 'NO',
                       EXISTS (SELECT 1 FROM information_schema.table_constraints t
                               JOIN information_schema.key_column_usage k ON k.constraint_name = t.constraint_name AND k.table_schema = t.table_schema
                               WHERE t.constraint_type = 'PRIMARY KEY' AND t.table_schema = c.table_schema
                                 AND k.table_name = c.table_name AND k.column_name = c.column_name)
                FROM information_schema.columns c
                WHERE c.table_schema = current_schema() AND c.table_name <> 'schema_version'
                """, r => new Column(r.GetString(0), r.GetString(1), Kind(r.GetString(2)), r.GetBoolean(3), r.GetBoolean(4))));

            Assert.Equal(Sorted(fromSqlite), Sorted(fromPostgres));
            // Two known columns are checked by value, so two empty lists, or two lists wrong in
            // the same way, can't pass.
            Assert.Contains(new Column("notes", "user_id", "integer", true, false), fromPostgres);
            Assert.Contains(new Column("linkages", "hash", "bytes", true, false), fromPostgres);
            // Both databases must stand at the number of the last script, also after the three
            // concurrent runs on PostgreSQL.
            var last = Migrator.Scripts().Last().Number;
            Assert.Equal((last, last), (await sqlite.ReadAsync(sqlite.SchemaVersionAsync), await postgres.ReadAsync(postgres.SchemaVersionAsync)));
        }
        finally
        {
            // Both databases are declared inside the try block, so they are disposed before the
            // schema and the folder are removed.
            TestPostgres.DropSchema(connection);
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Maps each database's type names to one word: BIGINT and INTEGER both become "integer", BYTEA
    /// and BLOB "bytes". An unlisted type passes through in lower case and shows up as a difference
    /// unless both sides use the same name.
    /// </summary>
    private static string Kind(string declared) => declared.ToLowerInvariant() switch
    {
        "integer" or "bigint" => "integer",
        "text" => "text",
        "blob" or "bytea" => "bytes",
        var other => other,
    };

    /// <summary>
    /// The databases return rows in their own order, so both lists are sorted by ordinal value,
    /// which doesn't depend on the machine's culture.
    /// </summary>
    private static List<string> Sorted(IEnumerable<Column> columns) =>
        columns.Select(c => c.ToString()).Order(StringComparer.Ordinal).ToList();
}
