/*
 * Runs a build from options to finished output folder, redoing only what its inputs require. Run
 * hashes the inputs of each unit (a sword, the home artwork, the seed, the packing) and compares
 * them with the manifest of the last run. If they match and the outputs are intact, it stops
 * early. Otherwise it takes units from UnitCache or makes them, then WriteBundles and WriteSeed
 * write files and enter their hashes in a new manifest. That manifest is saved last, and the next
 * run is judged against it.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using KagemiContent.Audio;
using KagemiContent.Exhibition;
using KagemiContent.Fonts;
using KagemiContent.Packing;
using KagemiContent.Seed;

namespace KagemiContent.Build;

/// <summary>
/// One run of the builder: work out what is current, make what is not (swords in parallel), pack the
/// bundles and the catalog, write the seed, and record what was made from what.
/// </summary>
internal static class ContentBuild
{
    public const string MinchoPath = "/usr/share/fonts/opentype/ipafont-mincho/ipam.ttf";
    public const string AndroidFolder = "asset-bundle/Android";

    public static BuildReport Run(BuildOptions options, TextWriter log)
    {
        var clock = Stopwatch.StartNew();
        // Key, font and sword selection are settled before the output folder is created, so a bad
        // option stops the run without touching it.
        var key = BundleKey.Resolve(options);
        var font = FindMincho();
        var mincho = TextSetter.Load(font);
        var narrator = Narrator.Find(options.Voice, log);
        var ffmpeg = options.Video ? Tools.Find("ffmpeg") : null;
        // No --only means the whole exhibition; a selection keeps catalogue order, whatever order
        // the ids were given in.
        var swords = Catalogue.Swords.Where(s => options.Only == null || options.Only.Contains(s.AssetId)).ToList();
        if (swords.Count == 0) throw new BuildException($"--only names no sword of the exhibition; use asset ids among {string.Join(",", Catalogue.Swords.Select(s => s.AssetId))}.");
        var outDir = options.OutDirectory;
        Directory.CreateDirectory(outDir);

        var inputs = Inputs(swords, font, narrator, ffmpeg, key);
        var previous = BuildManifest.Read(outDir);
        // Inputs are compared pair by pair, so a different --only selection also counts as a
        // change, since it adds or drops "sword-" entries. Unchanged inputs are not enough: a
        // damaged or deleted output must lead to a rebuild too.
        if (!options.Force && previous != null && previous.Inputs.SequenceEqual(inputs) && previous.OutputsIntact(outDir))
        {
            log.WriteLine($"content: {outDir} is current; nothing to build.");
            // A contact sheet can be asked for even when nothing is built; its pictures then come
            // from the unit cache.
            if (options.ContactSheet != null) ContactSheet.Write(options.ContactSheet, swords, mincho, LoadAll(outDir, swords, inputs), log);
            return new BuildReport(true, SkippedAsCurrent: true);
        }

        var cache = new UnitCache(outDir);
        var made = 0;
        var perSword = new List<AssetEntry>[swords.Count];
        // Each pass writes only perSword[i], which keeps the assets in catalogue order however the
        // threads finish; the shared counter needs Interlocked.
        Parallel.For(0, swords.Count, i =>
        {
            var unit = "sword-" + swords[i].AssetId;
            // Force skips the lookup only; the fresh result is still saved and replaces the cached
            // one.
            var cached = options.Force ? null : cache.Load(unit, inputs[unit]);
            if (cached == null)
            {
                cached = SwordContent.Make(swords[i], mincho, narrator);
                cache.Save(unit, inputs[unit], cached);
                Interlocked.Increment(ref made);
            }
            perSword[i] = cached;
        });
        var home = options.Force ? null : cache.Load("home", inputs["home"]);
        if (home == null)
        {
            home = SwordContent.Home(mincho);
            cache.Save("home", inputs["home"], home);
        }
        var all = perSword.SelectMany(e => e).Concat(home).ToList();

        var manifest = new BuildManifest();
        // The manifest starts empty, so each output must be entered again below, even when its
        // file is left as it was.
        foreach (var (k, v) in inputs) manifest.Inputs[k] = v;
        WriteBundles(outDir, all, key, manifest);
        WriteSeed(outDir, swords, mincho, ffmpeg, log, previous, inputs, manifest, options.Force);
        // Must come after the outputs are written: if an earlier step throws, the new inputs are
        // not recorded as built.
        manifest.Write(outDir);

        var bytes = manifest.Outputs.Keys.Sum(p => new FileInfo(Path.Combine(outDir, p)).Length);
        log.WriteLine($"content: {swords.Count} swords ({made} made, {swords.Count - made} current), {all.Count} assets, " +
                      $"{manifest.Outputs.Count} files, {bytes / 1048576.0:0.0} MiB in {clock.Elapsed.TotalSeconds:0.0} s → {outDir}");
        if (options.ContactSheet != null) ContactSheet.Write(options.ContactSheet, swords, mincho, all, log);
        return new BuildReport(true);
    }

    private static void WriteBundles(string outDir, List<AssetEntry> all, string key, BuildManifest manifest)
    {
        var (bundles, catalog) = CatalogWriter.Pack(all, key);
        var android = Path.Combine(outDir, AndroidFolder);
        var bundleDir = Path.Combine(android, "bundles");
        Directory.CreateDirectory(bundleDir);
        // Files this pack does not name are deleted from the bundle folder, so bundles from an
        // earlier, different pack do not linger beside the new catalog.
        var keep = bundles.Select(b => Path.GetFileName(b.File)).ToHashSet();
        foreach (var stale in Directory.GetFiles(bundleDir).Where(f => !keep.Contains(Path.GetFileName(f)))) File.Delete(stale);
        foreach (var b in bundles)
            Output(outDir, AndroidFolder + "/" + b.File, b.Encrypted, manifest);
        Output(outDir, AndroidFolder + "/" + CatalogWriter.CatalogName, catalog, manifest);
    }

    /// <summary>
    /// Writes the seed files, or keeps those of the last run if the seed's input hash is the same
    /// and each file still has its recorded hash. Reused files have their hashes copied into the
    /// new manifest; without that they would drop out of it.
    /// </summary>
    private static void WriteSeed(string outDir, List<Sword> swords, TextSetter mincho, string? ffmpeg, TextWriter log,
        BuildManifest? previous, SortedDictionary<string, string> inputs, BuildManifest manifest, bool force)
    {
        var seedDir = Path.Combine(outDir, "seed");
        var current = !force && previous != null && previous.Inputs.TryGetValue("seed", out var h) && h == inputs["seed"];
        var old = previous?.Outputs.Where(o => o.Key.StartsWith("seed/", StringComparison.Ordinal)).ToList() ?? [];
        // The count is tested because All is true for an empty list, which would pass off a
        // missing seed as current.
        if (current && old.Count > 0 && old.All(o => File.Exists(Path.Combine(outDir, o.Key)) && BuildManifest.HashOf(File.ReadAllBytes(Path.Combine(outDir, o.Key))) == o.Value))
        {
            foreach (var (k, v) in old) manifest.Outputs[k] = v;
            return;
        }
        Directory.CreateDirectory(seedDir);
        // SeedWriter returns names relative to the seed folder; the prefix makes them relative to
        // the output folder, as the other manifest keys are.
        foreach (var file in SeedWriter.Write(seedDir, swords, mincho, ffmpeg, log))
            manifest.Outputs["seed/" + file] = BuildManifest.HashOf(File.ReadAllBytes(Path.Combine(seedDir, file)));
    }

    /// <summary>
    /// Writes one output file and records its hash under its relative path, whether or not the file
    /// had to be rewritten.
    /// </summary>
    private static void Output(string outDir, string relative, byte[] data, BuildManifest manifest)
    {
        var path = Path.Combine(outDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Unchanged files are left alone, so their times keep telling when they really changed.
        if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(data)) File.WriteAllBytes(path, data);
        manifest.Outputs[relative] = BuildManifest.HashOf(data);
    }

    /// <summary>
    /// Gives each unit a hash of what shapes it, so a change reaches only the units it concerns. A
    /// new key alters "pack" alone: Run no longer skips, but swords and home still come from the
    /// cache and the seed is kept. A new narrator version alters the sword units only.
    /// </summary>
    private static SortedDictionary<string, string> Inputs(List<Sword> swords, string font, Narrator narrator, string? ffmpeg, string key)
    {
        // The libraries that draw, encode and write the content shape its bytes as much as the builder's own code.
        var code = BuildManifest.HashOf([.. new[] { typeof(ContentBuild), typeof(SkiaSharp.SKBitmap), typeof(SharpGLTF.Schema2.ModelRoot) }
            .SelectMany(t => File.ReadAllBytes(t.Assembly.Location))]);
        var fontHash = BuildManifest.HashOf(File.ReadAllBytes(font));
        string H(params string[] parts) => BuildManifest.HashOf(Encoding.UTF8.GetBytes(string.Join("\n", parts)));
        var inputs = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var s in swords) inputs["sword-" + s.AssetId] = H(code, JsonSerializer.Serialize(s), fontHash, narrator.Version);
        inputs["home"] = H(code, fontHash);
        // Only the first line of the version text counts. Without ffmpeg the word "none" stands
        // in, so turning video on or off makes the seed stale.
        var ffmpegVersion = ffmpeg == null ? "none" : Tools.Output(ffmpeg, "-version").Split('\n')[0];
        // The seed covers the selected swords together, so a change to one of them renews the
        // whole seed.
        inputs["seed"] = H([code, fontHash, ffmpegVersion, .. swords.Select(s => JsonSerializer.Serialize(s))]);
        // The key changes only the bundles' bytes; its hash, not the key, goes into the manifest.
        inputs["pack"] = H(code, BuildManifest.HashOf(Encoding.ASCII.GetBytes("kagemi-bundle-key:" + key)));
        return inputs;
    }

    private static List<AssetEntry> LoadAll(string outDir, List<Sword> swords, SortedDictionary<string, string> inputs)
    {
        var cache = new UnitCache(outDir);
        // A unit the cache cannot supply adds nothing, so its row on the sheet lacks page pictures
        // but the run goes on.
        return swords.SelectMany(s => cache.Load("sword-" + s.AssetId, inputs["sword-" + s.AssetId]) ?? []).ToList();
    }

    private static string FindMincho()
    {
        // A path set in the environment replaces the default outright; if no file is there, the
        // build stops without trying MinchoPath.
        var path = Environment.GetEnvironmentVariable("KAGEMI_MINCHO_FONT") ?? MinchoPath;
        if (!File.Exists(path))
            throw new BuildException($"the IPA Mincho font is missing at {path}; install it (apt-get install fonts-ipafont-mincho) or point KAGEMI_MINCHO_FONT at ipam.ttf.");
        return path;
    }
}
