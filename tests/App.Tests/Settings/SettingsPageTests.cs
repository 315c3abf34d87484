/*
 * Drives the settings page on the headless host and compares the controls, the sounds played and
 * the bytes of the save file. The page tests boot an app of their own, bring the page up through
 * Open and then act by taps, drags, typing or values set on the controls. A sound change goes
 * first to the settings in memory and to the audio, and is written to the file when the options
 * panel closes. The theories at the end pin static text helpers of CanvasSetting by tables of
 * cases.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kagemi.Engine;
using KagemiApp.Audio;
using KagemiApp.Tests.Shell;

namespace KagemiApp.Tests.Settings;

/// <summary>The settings page without a server: its rows, its sound controls and their store, the language chain and the linkage texts.</summary>
public sealed class SettingsPageTests
{
    /// <summary>
    /// The path hangs on the app's storage folder, so two apps started over the same folder share
    /// this file. Nothing here creates it: a reader must know that a save has happened or check
    /// first.
    /// </summary>
    private static string SaveFile(BootedApp app) => Path.Combine(app.Dir, "save", "savedata");

    /// <summary>
    /// Goes in by the real button, which needs the top page ready, then runs 30 frames for the page
    /// to come up. Tests that count sounds take their starting count after this call, so that the
    /// opening tap is left out.
    /// </summary>
    private static void Open(BootedApp app)
    {
        app.StepUntilReady();
        app.Host.Tap(app.App.top.button_setting!.GameObject);
        app.Host.Step(30);
    }

    [Fact]
    public void The_page_opens_on_the_stored_sound_settings_without_the_voice_and_language_rows_and_changes_nothing()
    {
        // The seed runs before the app starts, so these values can reach the page only through the
        // file. The two layers get different volumes and only SE is muted, so controls bound to
        // the wrong layer would show.
        using var app = new BootedApp(seedStores: () =>
        {
            var save = JsonFileManager<SaveDataManager>.Instance.Load();
            save.AuduioSettings.SetMute(Layer.SE, true);
            save.AuduioSettings.SetVolume(Layer.SE, 0.3f);
            save.AuduioSettings.SetVolume(Layer.VOICE, 0.6f);
            save.Save();
        });
        // Taken before the page is first opened, so the comparison below covers the tap in Open as
        // well as the direct opening.
        var written = File.ReadAllBytes(SaveFile(app));
        Open(app);
        var s = app.App.setting;
        var played = app.Host.Audio.Played.Count;
        // Opened a second time without a tap, so a sound after the count could come only from
        // filling the controls.
        app.App.OnSettingOpen();
        app.Host.Step(30);

        foreach (var row in CanvasSetting.HiddenRows)
            Assert.False(app.Group("Canvas_setting").Find(row)!.ActiveSelf, row + " is not offered");
        Assert.True(app.Host.IsVisible(s.se_volume!.GameObject));
        // A muted layer keeps its volume; the switch shows it off.
        Assert.Equal((false, 0.3f, true, 0.6f), (s.se_mute!.IsOn, s.se_volume.Value, s.voice_mute!.IsOn, s.voice_volume!.Value));
        // The picker's value is compared with the enum's number, so the order of the options and
        // the numbers of Locale must agree.
        Assert.Equal((int)i18n.Locale.JA, s.language!.Value);
        // Opening plays nothing and stores nothing.
        Assert.Equal(played, app.Host.Audio.Played.Count);
        Assert.Equal(written, File.ReadAllBytes(SaveFile(app)));
        // The four panels share one page group, and opening must leave just the options panel
        // active.
        Assert.True((s.root_top!.ActiveSelf, s.root_issue!.ActiveSelf, s.root_interlock!.ActiveSelf, s.root_success!.ActiveSelf) == (true, false, false, false));
        Assert.False(app.App.canvas_top!.Interactable, "the page below is frozen");

        // The hidden rows' controls still work.
        s.voice_mute.IsOn = false;
        // The switch runs opposite to the stored flag: IsOn false gives Mute true.
        Assert.True(AppManager.SaveDataManager!.AuduioSettings.VOICE.Mute);
    }

    [Fact]
    public void Sound_changes_apply_at_once_reach_the_file_only_when_the_options_close_and_survive_a_restart()
    {
        // The folder is made here and handed to both starts, because BootedApp deletes a folder it
        // made itself and the second start would then find nothing.
        var dir = Directory.CreateTempSubdirectory("kagemi-settings-").FullName;
        try
        {
            using (var app = new BootedApp(dir: dir))
            {
                Open(app);
                // A fresh folder may have no save file yet. An empty array stands for that, so the
                // later comparison also notices a file that has newly appeared.
                var before = File.Exists(SaveFile(app)) ? File.ReadAllBytes(SaveFile(app)) : [];
                var s = app.App.setting;
                var played = app.Host.Audio.Played.Count;
                app.Host.Tap(s.se_mute!.GameObject);
                // The switch's own OK sound is already silent.
                Assert.Equal(0f, Assert.Single(app.Host.Audio.Played.Skip(played)).Volume);
                // Drags level from the slider's centre to 50 units left of its left edge: with the
                // edge at x = 100 the pointer ends at x = 50. Overshooting makes the value stop at
                // exactly 0, which the next assertion compares without tolerance.
                app.Host.Drag(s.se_volume!.RectTransform!.CanvasRect.Center, s.se_volume.RectTransform.CanvasRect.Min with { Y = s.se_volume.RectTransform.CanvasRect.Center.Y } - new System.Numerics.Vector2(50, 0));
                var se = AppManager.SaveDataManager!.AuduioSettings.SE;
                Assert.Equal((true, 0f), (se.Mute, se.VolumeValue));

                // Leaving by the linkage keeps the file as it was.
                app.Host.Tap(s.link_linkage!.GameObject);
                Assert.Equal(before, File.Exists(SaveFile(app)) ? File.ReadAllBytes(SaveFile(app)) : []);
                app.Host.Tap(s.button_close!.GameObject);
                Assert.True(s.root_top!.ActiveSelf, "the entry panel closes back to the options");
                app.Host.Step(30);
                // The first press only left the entry panel. This one comes from the options
                // panel, so it closes the page and writes the file.
                app.Host.Tap(s.button_close.GameObject);
                app.Host.Step(30);
                Assert.False(app.GroupOf("Canvas_setting").GameObject.ActiveSelf);
                Assert.True(app.App.canvas_top!.Interactable);
                Assert.NotEqual(before, File.ReadAllBytes(SaveFile(app)));
            }
            // The first app is disposed by now and BootedApp resets the stores, so the values seen
            // here come from the file.
            using (var again = new BootedApp(dir: dir))
            {
                Open(again);
                var s = again.App.setting;
                Assert.Equal((false, 0f), (s.se_mute!.IsOn, s.se_volume!.Value));
                var played = again.Host.Audio.Played.Count;
                again.Host.Tap(s.button_close!.GameObject);
                // The close button still plays its one clip, but at volume 0, which shows that the
                // stored settings reach the audio and not just the controls.
                Assert.Equal(0f, Assert.Single(again.Host.Audio.Played.Skip(played)).Volume);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_language_change_by_the_picker_reaches_the_glossary_the_indicator_and_every_page()
    {
        using var app = new BootedApp();
        Open(app);
        // With a nickname the home page builds its greeting from the locale's prefix and suffix,
        // which the check below needs.
        AppManager.UserDataManager!.SetUserName("影見");
        var content = Path.Combine(app.Dir, "content");
        var shipped = Path.Combine(Resources.Root, "i18n", "ja");
        Directory.CreateDirectory(Path.Combine(content, "i18n", "ja"));
        // Each shipped text gets 新 in front, so "X" becomes "新X" and a label still filled from the
        // old table cannot match.
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "locale.json")))!.AsObject();
        File.WriteAllText(Path.Combine(content, "i18n", "ja", "locale.json"),
            JsonSerializer.Serialize(table.ToDictionary(m => m.Key, m => "新" + (string?)m.Value)));
        // Copied unchanged so that the glossary can load from the new root. Its reload is
        // therefore shown by a new instance, not by its content.
        File.Copy(Path.Combine(shipped, "encyclopedia.json"), Path.Combine(content, "i18n", "ja", "encyclopedia.json"));
        var glossary = Encyclopedia.Instance;
        var root = Resources.Root;
        try
        {
            // Swapped after the app has started with the shipped texts, so the marked ones appear
            // only if the change reads the files again.
            Resources.Root = content;
            var played = app.Host.Audio.Played.Count;
            // Raises the picker's event with index 0, the Japanese entry that is already selected,
            // so the handler must reload even for the locale in use.
            app.App.setting.language!.OnValueChanged.Invoke(0);

            Assert.Equal(["Audio/ok"], app.PlayedSince(played));
            Assert.NotSame(glossary, Encyclopedia.Instance);
            var a = app.App;
            string Of(string group, string path) => app.Group(group).Find(path)!.GetComponent<Text>()!.Value;
            Assert.Equal("新" + table["loading"], app.Object("Canvas_indicator/Progress/TMP_label").GetComponent<Text>()!.Value);
            Assert.Equal("新" + table["setting_audio_se"], Of("Canvas_setting", "Panel_safearea/Image_back/Layout Group(0)/Volume_se/TMP_label"));
            Assert.Equal("新" + table["linkage_error"], Of("Canvas_setting", "Panel_safearea/Image_back/Layout Group(3)/TMP_error"));
            Assert.Equal("新" + table["profile_prefix"] + Text.Escape("影見") + "新" + table["profile_suffix"], a.home.username!.Value);
            Assert.Equal("新" + table["profile_title"], a.profile.title!.Value);
            Assert.Equal("新" + table["news_all"], a.news.label_all!.Value);
            Assert.Equal("新" + table["agree"], a.terms.label_agree!.Value);
            Assert.Equal("新" + table["vault_search_keyword"], Of("Canvas_vault", "Image_search/InputField/Text Area/Placeholder"));
            // The version number follows the label, so only the start is compared.
            Assert.StartsWith("新" + table["version"], a.top.version!.Value);
        }
        finally
        {
            // The root goes back first, so that setting the locale again reads the shipped files
            // and not the marked ones.
            Resources.Root = root;
            i18n.SetLocale(i18n.Locale.JA);
        }
    }

    [Fact]
    public void Before_the_first_sign_in_the_entry_panel_offers_no_issue_and_enter_waits_for_both_fields()
    {
        using var app = new BootedApp();
        Open(app);
        var s = app.App.setting;
        app.Host.Tap(s.link_linkage!.GameObject);
        Assert.True(s.root_interlock!.ActiveSelf);
        Assert.False(s.root_top!.ActiveSelf);
        Assert.False(s.interlock_error!.GameObject.ActiveSelf);
        Assert.False(s.linkage_button_issue!.Interactable, "no account yet, nothing to issue");
        Assert.False(s.interlock_button_enter!.Interactable);

        s.interlock_input_id!.Value = " ABC ";
        Assert.False(s.interlock_button_enter.Interactable);
        // This blank is the full-width space, so the check must treat more than the ASCII space as
        // blank.
        s.interlock_input_pw!.Value = "　";
        Assert.False(s.interlock_button_enter.Interactable, "a password of blanks is no password");
        s.interlock_input_pw.Value = "x";
        Assert.True(s.interlock_button_enter.Interactable);

        // An entry longer than the limit is cut at the limit.
        app.Host.Tap(s.interlock_input_id.GameObject);
        // The text is 20 characters over the limit, so it overflows whether or not the " ABC "
        // already in the field is kept.
        app.Host.Type(new string('あ', CanvasSetting.WORD_LIMIT + 20));
        Assert.Equal(CanvasSetting.WORD_LIMIT, s.interlock_input_id.Value.Length);
    }

    /// <summary>
    /// Blanks around the text and other text before "ID=" are passed over, so "typedID=AB12 /
    /// PW=XY9" still gives AB12 and XY9. An empty ID or a missing slash makes the whole result
    /// null, never half a pair.
    /// </summary>
    [Theory]
    [InlineData("ID=AB12 / PW=XY9", "AB12", "XY9")]
    [InlineData("  ID=AB12 / PW=XY9\n", "AB12", "XY9")]
    [InlineData("typedID=AB12 / PW=XY9", "AB12", "XY9")]
    [InlineData("ID= / PW=XY9", null, null)]
    [InlineData("ID=AB12 PW=XY9", null, null)]
    [InlineData("AB12", null, null)]
    public void The_clipboard_text_is_ID_blank_slash_blank_PW_and_reads_back(string text, string? id, string? password)
    {
        Assert.Equal("ID=AB12 / PW=XY9", CanvasSetting.ClipboardText("AB12", "XY9"));
        Assert.Equal(id == null ? null : (id, password!), CanvasSetting.ParseClipboardText(text));
    }

    /// <summary>
    /// Minutes are rounded up, so 61 seconds is told as 2 minutes, while 59 stays in seconds. Zero
    /// is told as 1 minute.
    /// </summary>
    [Theory]
    [InlineData(1, "1 秒")]
    [InlineData(59, "59 秒")]
    [InlineData(60, "1 分")]
    [InlineData(61, "2 分")]
    [InlineData(0, "1 分")]
    public void The_wait_after_too_many_attempts_is_told_in_seconds_or_whole_minutes(int seconds, string told)
    {
        using var app = new BootedApp();
        Assert.Contains(told, CanvasSetting.WaitText(seconds));
    }
}
