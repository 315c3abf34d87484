using System.Text.RegularExpressions;

namespace KagemiServer.Content;

/// <summary>
/// The content catalog and its encrypted bundles, as the app's asset loader fetches them. The files are
/// served as they are; only names of the catalog's and bundles' forms become paths.
/// </summary>
internal static partial class ContentEndpoints
{
    public static void MapContent(this WebApplication app)
    {
        app.MapGet("/" + ContentFolder.AndroidFolder + "/{file}", (string file, ServerOptions options) =>
            Serve(options, file, CatalogName().IsMatch(file), "application/json"));
        app.MapGet("/" + ContentFolder.AndroidFolder + "/bundles/{file}", (string file, ServerOptions options) =>
            Serve(options, "bundles/" + file, BundleName().IsMatch(file), "application/octet-stream"));
    }

    private static IResult Serve(ServerOptions options, string relative, bool wellFormed, string type)
    {
        if (!wellFormed) return Results.NotFound();
        var folder = ContentFolder.Find(options);
        if (folder == null)
            return Results.Text($"There is no content yet; build it with: {ContentFolder.BuildCommand}", statusCode: StatusCodes.Status404NotFound);
        var path = Path.Combine(folder, ContentFolder.AndroidFolder, relative);
        if (!File.Exists(path))
            return Results.Text($"{relative} is not in {folder}; build the content again with: {ContentFolder.BuildCommand}", statusCode: StatusCodes.Status404NotFound);
        return Results.File(path, type, enableRangeProcessing: true);
    }

    [GeneratedRegex("^catalog_[0-9]+(\\.[0-9]+)*\\.json$")]
    private static partial Regex CatalogName();

    [GeneratedRegex("^[a-z0-9_]+\\.bundle$")]
    private static partial Regex BundleName();
}
