/*
 * Checks that the string properties of i18n and the keys of the Japanese table pair up one to one,
 * and that a locale the app does not know falls back to Japanese. The first test derives the
 * expected key of every property, then loads a made-up table in which each text names its own key,
 * so a property reading the wrong key gives itself away. It changes the static resource root and
 * locale, which have to be put back for later tests. The second test plants the unknown locale in
 * the save before the app boots.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kagemi.Engine;

namespace KagemiApp.Tests.Shell;

/// <summary>The locale table read through its properties, against the keys of the table file itself.</summary>
public class LocaleTableTests
{
    // The properties whose name is not their key in camel case.
    private static readonly Dictionary<string, string> spelledApart = new()
    {
        [nameof(i18n.SessionError)] = "server_session_error",
        [nameof(i18n.MaintenanceError)] = "server_maintenance_error",
        [nameof(i18n.SettingLabelSupport)] = "settnig_label_support",
        [nameof(i18n.SettingLabelAbout)] = "settnig_label_about",
        [nameof(i18n.Aage)] = "age",
    };

    /// <summary>
    /// Makes property names and keys comparable. SettingLabelSupport becomes "settinglabelsupport"
    /// but its key becomes "settniglabelsupport", so such a pair needs an entry in spelledApart.
    /// </summary>
    private static string Squeezed(string name) => name.Replace("_", "").ToLowerInvariant();

    [Fact]
    public void Each_property_reads_its_own_key_of_the_table_file()
    {
        using var app = new BootedApp();
        var shipped = Path.Combine(Resources.Root, "i18n", "ja", "locale.json");
        var keys = JsonNode.Parse(File.ReadAllText(shipped))!.AsObject().Select(m => m.Key).ToList();
        var properties = typeof(i18n).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(string) && p.Name != nameof(i18n.Path)).ToList();
        // The listed spellings win over the derived ones. A property without a key gets null and
        // is reported below, while two keys that squeeze to the same name make SingleOrDefault
        // throw.
        var keyOf = properties.ToDictionary(p => p.Name,
            p => spelledApart.GetValueOrDefault(p.Name) ?? keys.SingleOrDefault(k => Squeezed(k) == Squeezed(p.Name)));
        Assert.Empty(keyOf.Where(kv => kv.Value == null).Select(kv => kv.Key));
        // Comparing the sorted lists catches a key that no property reads as well as one that two
        // properties share.
        Assert.Equal(keys.Order(), keyOf.Values.Order()!);

        // Every key gets a text of its own, so a property that reads another key shows the other's.
        var content = Path.Combine(app.Dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "i18n", "ja"));
        File.WriteAllText(Path.Combine(content, "i18n", "ja", "locale.json"),
            JsonSerializer.Serialize(keys.ToDictionary(k => k, k => "«" + k + "»")));
        var root = Resources.Root;
        try
        {
            Resources.Root = content;
            // Starting a runtime drops cached resources, so SetLocale reads the table under the
            // new root and not the one loaded before.
            Runtime.Start(new HeadlessHost(app.Dir)).Dispose();
            i18n.SetLocale(i18n.Locale.JA);
            var wrong = properties.Select(p => (p.Name, Read: (string?)p.GetValue(null), Key: keyOf[p.Name]))
                .Where(r => r.Read != "«" + r.Key + "»").Select(r => $"{r.Name} reads \"{r.Read}\", not the key \"{r.Key}\"").ToList();
            Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        }
        finally
        {
            // The root is static and outlives this app, so it is restored even when an assertion
            // fails, and the shipped table is loaded again.
            Resources.Root = root;
            Runtime.Start(new HeadlessHost(app.Dir)).Dispose();
            i18n.SetLocale(i18n.Locale.JA);
        }
    }

    [Fact]
    public void An_unknown_stored_locale_starts_the_app_in_Japanese_and_keeps_the_store()
    {
        byte[]? stored = null;
        string savedata = "";
        // This callback prepares the save before the app starts, so the boot itself meets the
        // unknown locale.
        using var app = new BootedApp(() =>
        {
            var save = JsonFileManager<SaveDataManager>.Instance.Load();
            save.SetLocale((i18n.Locale)7);
            savedata = Path.Combine(Platform.PersistentDataPath, "save", "savedata");
            stored = File.ReadAllBytes(savedata);
        });
        app.StepUntilReady();

        Assert.Equal(i18n.Locale.JA, i18n.GetLocale());
        Assert.Equal("ja", i18n.Path);
        Assert.False(string.IsNullOrEmpty(i18n.OK));
        Assert.Equal(i18n.Version + " " + Platform.Version, app.Below("Canvas_top", "Panel_safearea/Text_ver").GetComponent<Text>()!.Value);
        Assert.Equal((i18n.Locale)7, AppManager.SaveDataManager!.Locale);
        // The bytes must match those written before the boot: the fallback is for display only and
        // must not rewrite the save.
        Assert.Equal(stored, File.ReadAllBytes(savedata));
    }
}
