/*
 * Exercises whole content builds and the parsing of their options. The build tests make their own
 * temporary folders instead of taking the shared build, because they write into the output and
 * time their builds against one another; each folder is deleted in a finally block. Files takes a
 * snapshot of a folder, and the tests compare such snapshots, the report's SkippedAsCurrent and
 * the log. The option tests start no build: they parse arguments and resolve the key, with a
 * lambda standing in for the environment.
 */
using KagemiContent.Build;

namespace KagemiContent.Tests;

public class BuildTests
{
    /// <summary>
    /// Keyed by path relative to the folder, so that snapshots of two different folders can be
    /// compared. Paths starting with .cache are left out, which keeps the comparison to the build's
    /// output.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(folder, f).StartsWith(".cache", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes);

    [Fact]
    public void Two_builds_from_the_same_inputs_write_the_same_bytes()
    {
        var a = BuiltContent.NewFolder(); var b = BuiltContent.NewFolder();
        try
        {
            BuiltContent.Build(a);
            BuiltContent.Build(b);
            var fa = Files(a); var fb = Files(b);
            // The names must agree before the bytes are compared, since the loop below looks up
            // each name of the first build in the second.
            Assert.Equal(fa.Keys.Order(), fb.Keys.Order());
            Assert.Contains(fa.Keys, k => k.EndsWith(".bundle", StringComparison.Ordinal));
            Assert.Contains("seed/seed.json", fa.Keys.Select(k => k.Replace('\\', '/')));
            foreach (var (name, bytes) in fa) Assert.True(bytes.AsSpan().SequenceEqual(fb[name]), $"{name} differs between the two builds");
        }
        finally
        {
            Directory.Delete(a, true); Directory.Delete(b, true);
        }
    }

    [Fact]
    public void A_current_build_is_skipped_and_a_changed_output_or_key_builds_again()
    {
        var folder = BuiltContent.NewFolder();
        try
        {
            Assert.False(BuiltContent.Build(folder).SkippedAsCurrent);
            var before = Files(folder);

            var again = BuiltContent.Build(folder);
            Assert.True(again.SkippedAsCurrent);
            Assert.Equal(before.Keys.Order(), Files(folder).Keys.Order());

            var bundle = Directory.GetFiles(Path.Combine(folder, ContentBuild.AndroidFolder, "bundles")).Order().First();
            var original = File.ReadAllBytes(bundle);
            // Cutting 16 bytes leaves a whole number of cipher blocks, so the damage does not show
            // as an odd length.
            File.WriteAllBytes(bundle, original.Take(original.Length - 16).ToArray());
            var log = new StringWriter();
            Assert.False(BuiltContent.Build(folder, log: log).SkippedAsCurrent);
            Assert.Equal(original, File.ReadAllBytes(bundle));
            // The damaged bundle has to come back byte for byte while the log reports that nothing
            // was made anew.
            Assert.Contains("0 made", log.ToString());

            Assert.False(BuiltContent.Build(folder, key: "AnotherKey123456").SkippedAsCurrent);
            Assert.NotEqual(original, File.ReadAllBytes(bundle));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Each row takes away the source that won in the row before: option and variable, then the
    /// variable alone, then the settings file alone.
    /// </summary>
    public static TheoryData<string[], string?, string?, string> Keys => new()
    {
        { ["--key", "FromOption123456"], "FromVariable1234", null, "FromOption123456" },
        { [], "FromVariable1234", null, "FromVariable1234" },
        { [], null, """{ "bundle_key": "FromSettings1234" }""", "FromSettings1234" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void The_key_comes_from_the_option_then_the_variable_then_the_settings_file(string[] args, string? variable, string? settings, string expected)
    {
        var file = Path.GetTempFileName();
        // With no settings in the row the file still exists but holds an empty object, so it
        // offers no key.
        File.WriteAllText(file, settings ?? "{}");
        var options = BuildOptions.Parse(["--out", "x", "--settings", file, .. args], n => n == BuildOptions.KeyVariable ? variable : null);
        Assert.Equal(expected, BundleKey.Resolve(options));
        File.Delete(file);
    }

    [Theory]
    [InlineData("""{ "bundle_key": "short" }""", "16 ASCII characters")]
    [InlineData("""{ "other": 1 }""", "has no \"bundle_key\"")]
    [InlineData("""{ not json""", "not valid JSON")]
    public void A_missing_or_malformed_key_names_the_fix(string settings, string message)
    {
        var file = Path.GetTempFileName();
        File.WriteAllText(file, settings);
        // Parsing accepts these settings; the error comes only when the key is resolved.
        var options = BuildOptions.Parse(["--out", "x", "--settings", file], _ => null);
        Assert.Contains(message, Assert.Throws<BuildException>(() => BundleKey.Resolve(options)).Message);
        File.Delete(file);
    }

    [Theory]
    [InlineData(new string[0], "--out is missing")]
    [InlineData(new[] { "--out", "x", "--only", "abc" }, "asset ids")]
    [InlineData(new[] { "--out", "x", "--fast" }, "not an option")]
    public void Bad_arguments_are_refused_with_what_to_write(string[] args, string message) =>
        Assert.Contains(message, Assert.Throws<ArgumentException>(() => BuildOptions.Parse(args, _ => null)).Message);
}
