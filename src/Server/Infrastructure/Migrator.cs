using System.Reflection;

namespace KagemiServer.Infrastructure;

/// <summary>
/// Brings the schema up to date from the numbered scripts in Migrations/, which the build embeds.
/// The database records the last script applied, so each runs exactly once, even when several
/// server processes start together on one database.
/// </summary>
internal static class Migrator
{
    public static async Task MigrateAsync(Database database)
    {
        var scripts = Scripts();
        await database.WriteAsync(async connection =>
        {
            await database.LockAsync(connection, "migrations");
            var applied = await database.SchemaVersionAsync(connection);
            foreach (var (number, sql) in scripts.Where(s => s.Number > applied))
            {
                await connection.ExecuteAsync(database.Translate(sql));
                await database.SetSchemaVersionAsync(connection, number);
            }
            if (applied > scripts.LastOrDefault().Number)
                throw new InvalidOperationException(
                    $"The database was made by a newer server (schema {applied}; this one knows up to {scripts.LastOrDefault().Number}); run the newer server or point the server at another database.");
        });
    }

    internal static List<(int Number, string Sql)> Scripts()
    {
        var assembly = Assembly.GetExecutingAssembly();
        var scripts = new List<(int, string)>();
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith("Migrations.", StringComparison.Ordinal)))
        {
            var file = name["Migrations.".Length..];
            if (!int.TryParse(file.Split('_')[0], out var number))
                throw new InvalidOperationException($"Migration \"{file}\" must start with its number, like 0002_notes.sql.");
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            scripts.Add((number, reader.ReadToEnd()));
        }
        return scripts.OrderBy(s => s.Item1).ToList();
    }
}
