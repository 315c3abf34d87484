/*
 * Loads the seed file into a database whose sword table is empty. LoadIfEmptyAsync counts the
 * swords and stops if there are some; otherwise Read parses the file and runs Problems over it, so
 * a faulty seed ends in a ServerOptionsException before the write begins. The rows are then
 * inserted under a lock shared between server processes, after a second count. Problems gathers
 * its findings, with those of Unique, in one list, so one start reports them together.
 */
using System.Globalization;
using System.Text.Json;
using KagemiServer.Infrastructure;

namespace KagemiServer.Seed;

/// <summary>Fills an empty database from the seed file, checked whole before anything is written.</summary>
internal static class SeedLoader
{
    /// <summary>
    /// The exact form of a sword's started_at and ended_at, with two-digit fields and a 24-hour
    /// clock: a time of 09:00:00 passes, 9:00 does not. The texts are stored as written, not
    /// converted.
    /// </summary>
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>
    /// The sword count alone decides whether the database is filled. Problems refuses a seed
    /// without swords, so a finished load leaves the count above zero and later starts return at
    /// once, without opening the seed file.
    /// </summary>
    public static async Task LoadIfEmptyAsync(Database database, string path)
    {
        if (await database.ReadAsync(c => c.CountAsync("SELECT COUNT(*) FROM master_swords")) > 0) return;
        var seed = Read(path);
        await database.WriteAsync(async c =>
        {
            // Several processes may start together on one new database: the first fills it, the others find it filled.
            await database.LockAsync(c, "seed");
            // The first count ran before the lock was held, so another process may have filled the
            // tables since; without this one the same rows would be inserted again.
            if (await c.CountAsync("SELECT COUNT(*) FROM master_swords") > 0) return;
            foreach (var b in seed.MasterPurchaseBenefits)
                await c.ExecuteAsync("""
                    INSERT INTO master_purchase_benefits (id, name, detail, thumbnail_url, content_url, content_type, granted_at_start)
                    VALUES (@id, @name, @detail, @thumbnail, @content, @type, @start)
                    """, ("@id", b.Id), ("@name", b.Name), ("@detail", b.Detail), ("@thumbnail", b.ThumbnailUrl),
                    ("@content", b.ContentUrl), ("@type", b.ContentType), ("@start", b.GrantedAtStart ? 1 : 0));
            foreach (var s in seed.MasterSwords)
                await c.ExecuteAsync("""
                    INSERT INTO master_swords (id, asset_id, order_number, name, furigana, collection_location_name, collection_location_url,
                        specified_information, age, legal_amount, exhibition_period, commentary, started_at, ended_at,
                        navigation_last_step, master_purchase_benefit_id)
                    VALUES (@id, @asset, @order, @name, @furigana, @location, @url, @specified, @age, @legal, @period, @commentary,
                        @started, @ended, @last, @benefit)
                    """, ("@id", s.Id), ("@asset", s.AssetId), ("@order", s.OrderNumber), ("@name", s.Name), ("@furigana", s.Furigana),
                    ("@location", s.CollectionLocationName), ("@url", s.CollectionLocationUrl), ("@specified", s.SpecifiedInformation),
                    ("@age", s.Age), ("@legal", s.LegalAmount), ("@period", s.ExhibitionPeriod), ("@commentary", s.Commentary),
                    ("@started", s.StartedAt), ("@ended", s.EndedAt), ("@last", s.NavigationLastStep), ("@benefit", s.MasterPurchaseBenefitId));
            foreach (var n in seed.News)
                await c.ExecuteAsync("INSERT INTO news (category, title, body, published_at) VALUES (@category, @title, @body, @published)",
                    ("@category", n.Category), ("@title", n.Title), ("@body", n.Body), ("@published", n.PublishedAt));
        });
    }

    /// <summary>
    /// Returns a seed that has passed Problems, or throws ServerOptionsException with the path and
    /// the fix. Other read errors, such as denied access, pass through unchanged.
    /// </summary>
    internal static SeedContent Read(string path)
    {
        SeedContent? seed;
        try
        {
            using var stream = File.OpenRead(path);
            seed = JsonSerializer.Deserialize<SeedContent>(stream, Wire.Json);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ServerOptionsException($"There is no seed file at \"{path}\"; the build copies src/Server/Seed beside the server, or set seed_file to the content builder's seed.");
        }
        catch (JsonException e)
        {
            throw new ServerOptionsException($"The seed file \"{path}\" is not valid ({e.Message}); fix it at {e.Path}.");
        }
        // A file holding only the JSON word null deserializes to null. The empty SeedContent put
        // in its place fails the sword check, so the method throws and the return below never
        // meets null.
        var problems = Problems(seed ?? new SeedContent());
        if (problems.Count > 0)
            throw new ServerOptionsException($"The seed file \"{path}\" cannot be loaded:\n- " + string.Join("\n- ", problems));
        return seed!;
    }

    private static List<string> Problems(SeedContent seed)
    {
        var problems = new List<string>();
        if (seed.MasterSwords.Count == 0) problems.Add("\"master_swords\" is empty; the app needs at least one sword in its catalog.");
        var benefitIds = seed.MasterPurchaseBenefits.Select(b => b.Id).ToHashSet();
        Unique(seed.MasterSwords.Select(s => s.Id), "master_swords", problems);
        Unique(seed.MasterPurchaseBenefits.Select(b => b.Id), "master_purchase_benefits", problems);
        foreach (var s in seed.MasterSwords)
        {
            // An id left out of the file stays 0 and is caught here.
            if (s.Id <= 0) problems.Add($"Sword \"{s.Name}\" has the id {s.Id}; give it a positive id.");
            // Null means the sword grants nothing, and passes. With items 1 and 2, a sword naming
            // 3 is reported with "use one of 1, 2".
            if (s.MasterPurchaseBenefitId is { } b && !benefitIds.Contains(b))
                problems.Add($"Sword {s.Id} grants the item {b}, which the seed does not have; use one of {string.Join(", ", benefitIds)}.");
            foreach (var (field, value) in new[] { ("started_at", s.StartedAt), ("ended_at", s.EndedAt) })
                if (!DateTime.TryParseExact(value, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
                    problems.Add($"Sword {s.Id} has {field} \"{value}\"; write it as {DateFormat}.");
        }
        foreach (var b in seed.MasterPurchaseBenefits)
            if (b.Id <= 0) problems.Add($"Item \"{b.Name}\" has the id {b.Id}; give it a positive id.");
        foreach (var n in seed.News)
            if (n.Category is < 1 or > 3) problems.Add($"News \"{n.Title}\" has the category {n.Category}; use 1 (information), 2 (exhibition) or 3 (maintenance).");
        return problems;
    }

    private static void Unique(IEnumerable<long> ids, string list, List<string> problems)
    {
        // Ids 4, 7, 7, 7 form two groups, and only the group of 7 has more than one member, so 7
        // is reported once rather than per copy.
        foreach (var repeated in ids.GroupBy(i => i).Where(g => g.Count() > 1))
            problems.Add($"\"{list}\" has the id {repeated.Key} more than once; give each entry its own id.");
    }
}
