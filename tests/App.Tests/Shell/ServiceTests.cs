/*
 * Tests the static services against a booted app: i18n reads its texts from a table file,
 * Indicator counts running work, Dialog keeps the last box shown, and AudioPlayer plays through
 * the app's audio sources. Each test calls a service directly and checks what it leaves behind,
 * such as the spinner's active flag, Dialog.Last or the recorded sounds. The locale test also
 * swaps the static resource root and has to restore it. The last test compares the shipped sound
 * files with what ToneSynth renders.
 */
using System.Reflection;
using Kagemi.Engine;
using KagemiApp.Audio;

namespace KagemiApp.Tests.Shell;

/// <summary>The small services the controller starts with: locale table, busy counter, message box, sounds.</summary>
public class ServiceTests
{
    [Fact]
    public void The_shipped_locale_table_has_a_text_for_every_key_and_real_web_addresses()
    {
        using var app = new BootedApp();
        var properties = typeof(i18n).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(string) && p.Name != nameof(i18n.Path)).ToArray();
        // The table's keys, the picture picker's and the two of the linkage's wait message.
        Assert.Equal(81, properties.Length);
        // Adding a string property to i18n also means raising the count above; this line then
        // lists by name those without a text.
        Assert.Empty(properties.Where(p => string.IsNullOrWhiteSpace((string?)p.GetValue(null))).Select(p => p.Name));

        foreach (var url in new[] { i18n.TermsURL, i18n.PrivacypolicyURL, i18n.SpecifiedCommercialTransactionsActURL, i18n.LicenseURL, i18n.SupportURL })
            Assert.True(Platform.IsWebAddress(url), $"'{url}' is not a web address");
        Assert.Equal("ja", i18n.Path);
        Assert.Equal(["日本語"], i18n.Language);
        Assert.Equal("日本語", i18n.Language[(int)i18n.Locale.JA]);
    }

    [Fact]
    public void SetLocale_replaces_the_table_whole_and_a_missing_key_reads_none()
    {
        using var app = new BootedApp();
        var shipped = i18n.Instance;
        var ok = i18n.OK;
        i18n.SetLocale(i18n.Locale.JA);
        // Choosing the same locale again still builds a new instance, so a reference to
        // i18n.Instance goes stale after SetLocale.
        Assert.NotSame(shipped, i18n.Instance);
        Assert.Equal(ok, i18n.OK);

        var content = Path.Combine(app.Dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "i18n", "ja"));
        // The small table lacks "cancel" and has a key no property reads. The first must read as
        // null instead of keeping the shipped text, and the second must do no harm.
        File.WriteAllText(Path.Combine(content, "i18n", "ja", "locale.json"), """{ "ok": "はい", "not_a_key": "x" }""");
        var root = Resources.Root;
        try
        {
            Resources.Root = content;
            // Without a fresh runtime the shipped table could still come from the resource cache,
            // and the new root would have no effect.
            Runtime.Start(new HeadlessHost(app.Dir)).Dispose();
            i18n.SetLocale(i18n.Locale.JA);
            Assert.Equal("はい", i18n.OK);
            Assert.Null(i18n.Cancel);
            Assert.Equal(i18n.Locale.JA, i18n.GetLocale());
        }
        finally
        {
            // Later tests read the shipped table again, not this one from the resource cache.
            Resources.Root = root;
            Runtime.Start(new HeadlessHost(app.Dir)).Dispose();
            i18n.SetLocale(i18n.Locale.JA);
        }
    }

    [Fact]
    public void The_indicator_counts_its_starts_and_hides_its_spinner_at_every_stop()
    {
        using var app = new BootedApp();
        app.Host.Step();
        var spinner = app.Object("Canvas_indicator/Loading");
        Assert.False(spinner.ActiveSelf);
        Assert.False(app.Object("Canvas_indicator/Progress").ActiveSelf);
        Assert.Equal(i18n.Loading, app.Object("Canvas_indicator/Progress/TMP_label").GetComponent<Text>()!.Value);

        Indicator.Start();
        Indicator.Start();
        Assert.True(spinner.ActiveSelf);
        Indicator.Stop();
        // The spinner and the counter part ways here: after two starts and one stop the spinner is
        // hidden while one start is still open, so Actived stays true.
        Assert.False(spinner.ActiveSelf);
        Assert.True(Indicator.Actived);
        Indicator.Stop();
        Assert.False(Indicator.Actived);
        // One stop more than there were starts. If the counter fell to -1, the next start would
        // only bring it to 0 and Actived would read false.
        Indicator.Stop();
        Assert.False(Indicator.Actived);
        Indicator.Start();
        Assert.True(Indicator.Actived, "a stop too many does not leave the counter below zero");
    }

    /// <summary>
    /// Codes of zero or below leave the message alone. Others are padded to at least four digits,
    /// so 1 gives E0001, while 12345 keeps all five.
    /// </summary>
    [Theory]
    [InlineData(0, "本文")]
    [InlineData(-5, "本文")]
    [InlineData(1, "本文(E0001)")]
    [InlineData(4013, "本文(E4013)")]
    [InlineData(12345, "本文(E12345)")]
    public void A_dialog_appends_its_code_to_the_message(int code, string shown)
    {
        using var app = new BootedApp();
        Dialog.Show("本文", code, null, null, null, null, false, null);
        Assert.Equal(shown, Dialog.Last!.Message);
        Assert.Equal(AppSettings.Current.DisplayName, Dialog.Last.Title);
    }

    [Fact]
    public void A_dialog_falls_back_to_the_locale_buttons_and_has_a_second_button_only_with_its_action()
    {
        using var app = new BootedApp();
        var pressed = 0;
        // The empty OK label falls back to the locale's text. The cancel label is given but its
        // action is null, so there is no second button: the action decides, not the label.
        Dialog.Show("本文", 1, "", "やめる", () => pressed++, null, false, null);
        Assert.Equal(i18n.OK, Dialog.Last!.Ok);
        Assert.False(Dialog.Last.HasNegativeButton);
        Dialog.Last.PositiveButtonAction!();
        Assert.Equal(1, pressed);

        // The reverse case: no cancel label but an action, so the button exists and takes its text
        // from the locale.
        Dialog.Show("題", "本文", 0, "はい", null, null, () => { }, true, null);
        Assert.Equal(("題", "はい", i18n.Cancel), (Dialog.Last.Title, Dialog.Last.Ok, Dialog.Last.Cancel));
        Assert.True(Dialog.Last.HasNegativeButton);
    }

    [Fact]
    public void Interface_sounds_play_on_the_effect_layer_at_its_volume_one_at_a_time()
    {
        using var app = new BootedApp();
        app.Host.Step();
        var se = AppManager.SaveDataManager!.AuduioSettings.SE;
        se.SetVolume(0.4f);
        AudioPlayer.PlaySE(SYS.OK);
        // The frame number is copied from the recorded sound itself, so the whole record can be
        // compared without fixing the frame it was played in.
        Assert.Equal(new PlayedSound("Audio/ok", "SE", 0.4f, false, app.Host.Audio.Played[^1].Frame), app.Host.Audio.Played[^1]);

        se.SetMute(true);
        AudioPlayer.PlaySE(SYS.Browsing);
        Assert.Equal(("Audio/browsing", 0f), (app.Host.Audio.Played[^1].Clip, app.Host.Audio.Played[^1].Volume));
        var players = app.App.GameObject.GetComponentsInChildren<AudioSource>().ToArray();
        Assert.Equal(3, players.Length);
        // Two effects have been played, yet one source is busy, so the later effect replaced the
        // earlier one. The voice below uses a source of its own, which makes two.
        Assert.Equal(1, players.Count(p => p.IsPlaying));

        AudioPlayer.PlayVOICE(Resources.Load<AudioClip>("Audio/title"));
        Assert.Equal(2, players.Count(p => p.IsPlaying));
        // A null clip stops the voice and leaves the effect playing.
        AudioPlayer.PlayVOICE(null);
        Assert.Equal(1, players.Count(p => p.IsPlaying));
        AudioPlayer.StopAll();
        Assert.DoesNotContain(players, p => p.IsPlaying);
    }

    [Fact]
    public void The_shipped_interface_sounds_are_the_synthesiser_output()
    {
        using var app = new BootedApp();
        foreach (var tone in ToneSynth.InterfaceSounds)
        {
            var file = Path.Combine(Resources.Root, "Audio", tone.Name + ".wav");
            Assert.True(File.Exists(file), $"{file} is missing; run: dotnet run scripts/make-sounds.cs");
            var clip = Resources.Load<AudioClip>("Audio/" + tone.Name)!;
            var made = ToneSynth.Render(tone);
            // Rate, mono channel and length are checked first, because Zip stops at the shorter
            // sequence and would miss a cut-off file.
            Assert.Equal((ToneSynth.SampleRate, 1, made.Length), (clip.SampleRate, clip.Channels, clip.Samples.Length));
            // Sines may differ in the last bit between machines, so a sample may be off by one step.
            Assert.True(made.Zip(clip.Samples).All(p => Math.Abs(p.First - p.Second) <= 1), $"{file} is not what the synthesiser makes now; run: dotnet run scripts/make-sounds.cs");
            // At least one sample must exceed 8191, a quarter of full scale, so a near-silent file
            // fails. The cast to int keeps Math.Abs from overflowing on the lowest short value.
            Assert.Contains(clip.Samples, s => Math.Abs((int)s) > short.MaxValue / 4);
        }
        // A new SYS value needs a tone of its own in InterfaceSounds, or the counts differ.
        Assert.Equal(Enum.GetValues<SYS>().Length, ToneSynth.InterfaceSounds.Length);
    }
}
