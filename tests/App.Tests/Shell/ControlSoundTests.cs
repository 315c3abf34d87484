/*
 * Boots the app afresh for each test, brings one control on screen, taps it and compares the clips
 * recorded since a saved count with the expected ones. The broad test walks the Taps table in a
 * single booted app, so it has to bring the app back to rest after every row. The narrower tests
 * cover sounds that depend on state or order: a chosen sword, dialog callbacks, toggles, mute,
 * sliders and the search field. The steps keep their order: wait until ready, Reveal, step a
 * frame, save the count, tap.
 */
using Kagemi.Engine;
using KagemiApp.Audio;

namespace KagemiApp.Tests.Shell;

/// <summary>Tapping a bound control plays its interface sound before its handler runs.</summary>
public class ControlSoundTests
{
    /// <summary>
    /// These strings are compared exactly with the Clip of a played sound, so a renamed clip has to
    /// be renamed here too.
    /// </summary>
    private const string Ok = "Audio/ok";
    private const string Cancel = "Audio/cancel";
    private const string Title = "Audio/title";
    private const string Back = "Panel_safearea/Image_back";
    /// <summary>
    /// Expands to "Panel_safearea/Image_back/Layout Group(0)". The "Layout Group(" prefix matters,
    /// because Reveal uses it to tell the settings panels apart.
    /// </summary>
    private const string Options = Back + "/Layout Group(0)";

    // (page, path of the control, the sound a tap plays; none when the tap must stay silent)
    private static IEnumerable<(string Group, string Path, string? Sound)> Taps() =>
    [
        ("Canvas_top", "Button_start", Title),
        ("Canvas_top", "Panel_safearea/Button_setting", Ok),
        ("Canvas_home", "Panel_safearea/Button_setting", Ok),
        ("Canvas_home", "Panel_safearea/Button_news", Ok),
        ("Canvas_home", "Panel_safearea/Button_vault", Ok),
        ("Canvas_home", "Panel_safearea/Button_note", Ok),
        ("Canvas_home", "Panel_safearea/Image_username/TMP_username", Ok),
        ("Canvas_catalog", "Panel_safearea/Button_back", Cancel),
        ("Canvas_info", "Panel_safearea/Button_back", Cancel),
        ("Canvas_info", "Panel_safearea/Button_note", Cancel),
        ("Canvas_info", "Button_product", "Audio/browsing"),
        ("Canvas_note", "Panel_safearea/Button_back", Cancel),
        ("Canvas_vault", "Panel_safearea/Button_back", Cancel),
        ("Canvas_vault", "Image_search/Button_search", Ok),
        ("Canvas_terms", Back + "/Button_close", Ok),
        ("Canvas_profile", Back + "/Button_enter", Ok),
        ("Canvas_profile", Back + "/Button_close", Cancel),
        ("Canvas_setting", Back + "/Button_close", Cancel),
        ("Canvas_setting", Options + "/TMP_support", Ok),
        ("Canvas_setting", Options + "/TMP_linkage", Ok),
        ("Canvas_setting", Options + "/TMP_terms", Ok),
        ("Canvas_setting", Options + "/TMP_privacypolicy", Ok),
        ("Canvas_setting", Options + "/TMP_law", Ok),
        ("Canvas_setting", Options + "/TMP_license", Ok),
        ("Canvas_setting", Options + "/TMP_tutorial", Ok),
        ("Canvas_setting", Back + "/Layout Group(2)/Button_copy", Ok),
        ("Canvas_setting", Back + "/Layout Group(3)/Button_enter", Ok),
        ("Canvas_setting", Back + "/Layout Group(3)/Button_issue", Ok),
        ("Canvas_setting", Back + "/Layout Group(4)/Button_back", Ok),
        ("Canvas_news", Back + "/Button_close", Cancel),
        ("Canvas_news", Back + "/TMP_cat0", Ok),
        ("Canvas_news", Back + "/TMP_cat1", Ok),
        ("Canvas_news", Back + "/TMP_cat2", Ok),
        ("Canvas_news", Back + "/TMP_cat3", Ok),
        ("Canvas_diary", Back + "/Button_image1", null),
        ("Canvas_diary", Back + "/Button_delete2", Ok),
        ("Canvas_diary", Back + "/Button_save", Ok),
        ("Canvas_diary", Back + "/Button_close", Cancel),
        ("Canvas_viewer", "Image", Ok),
        ("Canvas_viewer", "Video", Ok),
        ("Canvas_webview", Back + "/Button_close", Cancel),
        // Last: it starts the catalog sync, which freezes home and, signed out, ends in an error dialog.
        ("Canvas_home", "Panel_safearea/Button_select", Ok),
    ];

    /// <summary>Brings a control on screen the way its page would: the page alone, its panel and the control shown and usable.</summary>
    private static GameObject Reveal(BootedApp app, string group, string path)
    {
        // The page itself is shown here because the walk below stops before it reaches the group's
        // own object.
        app.ShowOnly(group);
        var target = app.Below(group, path);
        // Climbs from the control to the page, leaving the page out: for
        // "Panel_safearea/Image_back/Button_close" it visits the button, Image_back and
        // Panel_safearea. The control must lie below the group, or the climb would run out of
        // parents.
        for (var t = target.Transform; t.GameObject != app.Group(group); t = t.Parent!)
        {
            t.GameObject.SetActive(true);
            // A panel whose close animation ran is faded out until its page opens it again.
            if (t != target.Transform && t.GameObject.GetComponent<CanvasGroup>() is { } panel)
                (panel.Alpha, panel.Interactable, panel.BlocksRaycasts) = (1f, true, true);
            // The settings page shows one panel at a time.
            if (t.GameObject.Name.StartsWith("Layout Group(", StringComparison.Ordinal))
                foreach (var sibling in t.Parent!.Children)
                    if (sibling != t && sibling.GameObject.Name.StartsWith("Layout Group(", StringComparison.Ordinal)) sibling.GameObject.SetActive(false);
        }
        // Some targets may carry no Selectable, and those are left as they are. For the others
        // this undoes a disabled state that would make the tap do nothing.
        if (target.GetComponent<Selectable>() is { } control) control.Interactable = true;
        return target;
    }

    /// <summary>
    /// Mismatches are gathered instead of asserted row by row, so a single run reports every
    /// control that plays the wrong sound.
    /// </summary>
    [Fact]
    public void Each_tap_plays_the_sound_of_its_row()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var wrong = new List<string>();
        foreach (var (group, path, sound) in Taps())
        {
            var target = Reveal(app, group, path);
            // The frame runs before the count is taken, so a sound started by showing the page is
            // not charged to the tap.
            app.Host.Step();
            // Serves as a start index into the growing list of played sounds: with 7 sounds so
            // far, PlayedSince(7) covers only what comes from the eighth on.
            var before = app.Host.Audio.Played.Count;
            app.Host.Tap(target);
            // Read before the tap's work is stepped to its end, so sounds that the later work or
            // its message boxes make do not count.
            var played = app.PlayedSince(before);
            // Whatever the tap set going (a server call, a message) ends before the next tap.
            app.Host.StepUntil(() =>
            {
                // A box is looked for before the indicator, so one that appears while work is
                // still counted gets answered and cannot block it. Answering does not end the
                // wait: the condition is checked again, since the answer may open another box or
                // start more work.
                if (app.Host.ReadMessageBox() is { } box) app.Host.AnswerMessageBox(box.Buttons[0]);
                else if (!Indicator.Actived) return true;
                // Gives a result from another thread up to 20 ms to arrive, so the allowed checks
                // are not used up before a reply can land.
                app.Runtime.WaitForPosted(TimeSpan.FromMilliseconds(20));
                return false;
            }, 1500, "the tap's work to end");
            // A null sound becomes an empty list, so silent rows go through the same comparison. A
            // control that plays its right sound twice fails as well.
            var expected = sound == null ? new List<string>() : [sound];
            if (!played.SequenceEqual(expected))
                wrong.Add($"{group}/{path}: played [{string.Join(", ", played)}], expected [{string.Join(", ", expected)}]");
            // What the tap opened (a sync that finds no server, the picture picker) must not cover the next control.
            GalleryPicker.Cancel();
            // The app is shared by all the rows, so the reboot stops whatever task the tap left
            // running and returns to the top page.
            app.App.RebootApp();
            app.Host.Step();
            // A frame is stepped after each answer because the next box may only show up then; the
            // loop ends when a frame leaves none.
            while (app.Host.ReadMessageBox() is { } box)
            {
                app.Host.AnswerMessageBox(box.Buttons[0]);
                app.Host.Step();
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void The_home_sword_picture_sounds_only_when_a_sword_is_chosen()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var picture = Reveal(app, "Canvas_home", "Image_exhibition/Image_assets");
        app.Host.Step();

        // One count serves both taps: the first is shown to add nothing, so the list after the
        // second holds that tap's sound alone.
        var before = app.Host.Audio.Played.Count;
        app.Host.Tap(picture);
        Assert.Empty(app.PlayedSince(before));

        // The freshly booted app has no sword chosen, which is why the first tap was silent.
        // Setting an Id is enough to make the same picture respond, with no new Reveal.
        AppManager.UserDataManager!.Exhibition.Id = 12;
        app.Host.Tap(picture);
        Assert.Equal([Ok], app.PlayedSince(before));
    }

    [Fact]
    public void The_in_app_dialog_buttons_play_their_sound_then_run_their_action()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var order = new List<string>();
        var a = app.App;
        // Each callback notes the clip that was played last at the moment it runs. If an action
        // ran before its sound, the note would name an earlier clip, or fail on an empty list.
        a.dialog.onOK = () => order.Add("ok:" + app.Host.Audio.Played[^1].Clip);
        a.dialog.onCancel = () => order.Add("cancel:" + app.Host.Audio.Played[^1].Clip);
        a.dialog.onClose = () => order.Add("close:" + app.Host.Audio.Played[^1].Clip);

        // The dialog is revealed again for each button, so a button that closes it does not hide
        // the next one.
        foreach (var name in new[] { "Button_ok", "Button_cancel", "Button_close" })
        {
            var button = Reveal(app, "Canvas_dialog", "Image_back/" + name);
            app.Host.Step();
            app.Host.Tap(button);
        }

        // Button_close is expected to play the OK sound here, unlike the close buttons of most
        // pages in Taps, which play the cancel sound.
        Assert.Equal(["ok:" + Ok, "cancel:" + Cancel, "close:" + Ok], order);
    }

    [Fact]
    public void The_terms_toggle_stores_the_agreement()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var toggle = Reveal(app, "Canvas_terms", Back + "/Toggle_agree");
        app.Host.Step();
        var before = app.Host.Audio.Played.Count;

        app.Host.Tap(toggle);
        // The state is read from the toggle instead of assumed, so the test holds whichever way it
        // starts. If the first tap turns it on, the store must read true, and after the second tap
        // false.
        var on = toggle.GetComponent<Toggle>()!.IsOn;
        Assert.Equal(on, AppManager.SaveDataManager!.HasAgreed);
        app.Host.Tap(toggle);
        Assert.Equal(!on, AppManager.SaveDataManager.HasAgreed);
        Assert.Equal([Ok, Ok], app.PlayedSince(before));
    }

    [Fact]
    public void The_detail_toggle_is_silent_while_the_page_moves_it_itself()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var toggle = app.App.info.toggle_my_exhibition!;
        var before = app.Host.Audio.Played.Count;

        // With this flag set, a change of IsOn stands for the page filling in its own state.
        // Assigning the negated value makes sure that it really changes, so silence cannot come
        // from an assignment without effect.
        app.App.info.ignoreToggleEvent = true;
        toggle.IsOn = !toggle.IsOn;
        Assert.Empty(app.PlayedSince(before));

        app.App.info.ignoreToggleEvent = false;
        toggle.IsOn = !toggle.IsOn;
        Assert.Equal([Ok], app.PlayedSince(before));
    }

    [Fact]
    public void A_sound_switch_sets_the_mute_first_so_its_own_sound_plays_at_the_new_setting()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var se = AppManager.SaveDataManager!.AuduioSettings.SE;
        var toggleObject = Reveal(app, "Canvas_setting", Options + "/Volume_se/Toggle_mute");
        var toggle = toggleObject.GetComponent<Toggle>()!;
        // Brings the switch and the setting into agreement without raising the toggle's event: on
        // means not muted. The first tap is then a real change to off.
        toggle.SetIsOnWithoutNotify(true);
        se.SetMute(false);
        app.Host.Step();

        app.Host.Tap(toggleObject);
        Assert.False(toggle.IsOn);
        Assert.True(se.Mute);
        // A muted effect is still recorded, only at volume 0. Had the sound been played before the
        // mute was stored, it would show the old volume here.
        Assert.Equal(0f, app.Host.Audio.Played[^1].Volume);

        app.Host.Tap(toggleObject);
        Assert.False(se.Mute);
        Assert.Equal(se.VolumeValue, app.Host.Audio.Played[^1].Volume);
        Assert.Equal(Ok, app.Host.Audio.Played[^1].Clip);

        var voice = AppManager.SaveDataManager.AuduioSettings.VOICE;
        var voiceToggle = app.App.setting.voice_mute!;
        // Voice is switched through its toggle's value instead of a tap, and must mute its own
        // layer while the effects stay audible.
        voiceToggle.SetIsOnWithoutNotify(true);
        voiceToggle.IsOn = false;
        Assert.True(voice.Mute);
        Assert.False(se.Mute);
    }

    [Fact]
    public void A_volume_slider_changes_silently_and_sounds_once_on_release()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var se = AppManager.SaveDataManager!.AuduioSettings.SE;
        var slider = Reveal(app, "Canvas_setting", Options + "/Volume_se/Slider_volume").GetComponent<Slider>()!;
        // Starts from the far end without an event, so both later changes move the value and the
        // first count stays clean.
        slider.SetValueWithoutNotify(slider.MaxValue);
        app.Host.Step();
        var before = app.Host.Audio.Played.Count;

        // Sets a point 30% along the range, as dragging would without a release: on a range of 0
        // to 1 that is 0.3. The setting must follow at once, yet silently.
        slider.Value = slider.MinValue + (slider.MaxValue - slider.MinValue) * 0.3f;
        Assert.Equal(slider.Value, se.VolumeValue, 3);
        Assert.Empty(app.PlayedSince(before));

        var r = slider.RectTransform!.CanvasRect;
        // Taps three quarters along the slider's width. Only a value past the middle is asked for,
        // which the earlier 30% would fail, so the test does not depend on the exact geometry of
        // the track.
        app.Host.TapAt(new System.Numerics.Vector2(r.X + r.Width * 0.75f, r.Center.Y));
        Assert.Equal(slider.Value, se.VolumeValue, 3);
        Assert.True(slider.NormalizedValue > 0.5f, "the tap moved the slider to where it landed");
        Assert.Equal([Ok], app.PlayedSince(before));
        // The release sound must already use the new volume, so the setting has to be stored
        // before the sound is played.
        Assert.Equal(se.VolumeValue, app.Host.Audio.Played[^1].Volume, 3);
    }

    [Fact]
    public void The_vault_search_field_sounds_at_the_end_of_editing_and_keeps_its_limit()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var field = Reveal(app, "Canvas_vault", "Image_search/InputField");
        app.Host.Step();
        var before = app.Host.Audio.Played.Count;

        app.Host.Tap(field);
        // The text has 11 characters and the final length must equal WORD_LIMIT, so a limit raised
        // above 11 needs a longer text here.
        app.Host.Type("かたなのなまえをさがす");
        Assert.Empty(app.PlayedSince(before));
        // A tap near the corner, away from the field, takes the focus from it and so ends the
        // editing, which is what sounds.
        app.Host.TapAt(new System.Numerics.Vector2(5, 5));

        Assert.Equal(CanvasVault.WORD_LIMIT, field.GetComponent<InputField>()!.Value.Length);
        Assert.Equal([Ok], app.PlayedSince(before));
    }
}
