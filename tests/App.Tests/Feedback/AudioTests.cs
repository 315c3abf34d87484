/*
 * Boots the app on the headless host for each test, plays clips through the static AudioPlayer and
 * compares the entries the host records in Audio.Played. Starting the app may add entries of its
 * own, so the tests note the count beforehand and skip that many, or look at the last entry.
 * Settings reads the booted app's own store, and the tests touch it after StepUntilReady.
 */
using Kagemi.Engine;
using KagemiApp.Audio;
using KagemiApp.Tests.Shell;

namespace KagemiApp.Tests.Feedback;

/// <summary>The three sound layers, heard through the recording device: which clip, on which layer's player, how loud.</summary>
public class AudioTests
{
    private static AudioSource Player(BootedApp app, string layer) =>
        app.Object(layer).GetComponent<AudioSource>() ?? throw new InvalidOperationException($"'{layer}' has no player.");

    private static AudioClip Clip(string path) => Resources.Load<AudioClip>(path) ?? throw new InvalidOperationException($"No clip at '{path}'.");

    private static AudioManager.Settings Settings => AppManager.SaveDataManager!.AuduioSettings;

    [Fact]
    public void Each_layer_has_its_own_player_and_music_alone_loops()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var before = app.Host.Audio.Played.Count;
        var title = Clip("Audio/title");

        AudioPlayer.PlayBGM(title);
        AudioPlayer.PlayVOICE(title);
        AudioPlayer.PlaySE(SYS.OK);
        Assert.Equal([("Audio/title", "BGM", true), ("Audio/title", "VOICE", false), ("Audio/ok", "SE", false)],
            app.Host.Audio.Played.Skip(before).Select(p => (p.Clip, p.Player, p.Loop)));
        Assert.Equal([0, 64, 128], new[] { "BGM", "VOICE", "SE" }.Select(l => Player(app, l).Priority));

        // After twice the clip's length a sound that plays once has ended, so a player still
        // running must be looping.
        app.Host.StepSeconds(title.Length * 2);
        Assert.True(Player(app, "BGM").IsPlaying);
        Assert.False(Player(app, "VOICE").IsPlaying);
        Assert.False(Player(app, "SE").IsPlaying);
    }

    [Fact]
    public void A_new_sound_on_a_layer_cuts_off_the_one_before_even_when_the_layer_is_muted()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        AudioPlayer.PlayVOICE(Clip("Audio/title"));
        AudioPlayer.PlaySE(SYS.Browsing);
        Settings.SE.SetVolume(0.7f);
        Settings.SE.SetMute(true);
        var before = app.Host.Audio.Played.Count;

        AudioPlayer.PlaySE(SYS.OK);
        AudioPlayer.PlaySE(SYS.OK);
        // Muted sounds are still started and recorded, at volume 0; the stored 0.7 is kept for
        // later.
        Assert.Equal([("Audio/ok", "SE", 0f), ("Audio/ok", "SE", 0f)],
            app.Host.Audio.Played.Skip(before).Select(p => (p.Clip, p.Player, p.Volume)));
        Assert.Equal("Audio/ok", Player(app, "SE").Clip!.Name);
        Assert.True(Player(app, "VOICE").IsPlaying, "another layer's sound plays on");

        // Unmuting leaves the running player at 0, because the volume is applied when a sound
        // starts; the next PlaySE goes out at 0.7.
        Settings.SE.SetMute(false);
        Assert.Equal(0f, Player(app, "SE").Volume);
        AudioPlayer.PlaySE(SYS.Cancel);
        Assert.Equal(("Audio/cancel", 0.7f), (app.Host.Audio.Played[^1].Clip, app.Host.Audio.Played[^1].Volume));
    }

    [Fact]
    public void No_narration_stops_the_narration_and_StopAll_silences_every_layer()
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        var title = Clip("Audio/title");
        AudioPlayer.PlayVOICE(title);
        var before = app.Host.Audio.Played.Count;

        // A null clip stops the layer without starting anything, so the record count stays the
        // same.
        AudioPlayer.PlayVOICE(null);
        Assert.False(Player(app, "VOICE").IsPlaying);
        Assert.Equal(before, app.Host.Audio.Played.Count);

        AudioPlayer.PlayBGM(title);
        AudioPlayer.PlayVOICE(title);
        AudioPlayer.PlaySE(SYS.Title);
        AudioPlayer.StopAll();
        Assert.DoesNotContain(new[] { "BGM", "VOICE", "SE" }, l => Player(app, l).IsPlaying);
        // One more frame shows that the looping music is not started again after StopAll.
        app.Host.Step();
        Assert.False(Player(app, "BGM").IsPlaying);
    }

    /// <summary>
    /// Mute and level are stored apart: with 0.3 and mute on, VolumeValue stays 0.3 for the slider
    /// while Volume and the played sound are 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0.3f, 0.3f)]
    [InlineData(true, 0.3f, 0f)]
    [InlineData(true, 1f, 0f)]
    public void A_muted_layer_keeps_its_stored_volume_for_the_slider_and_plays_at_zero(bool mute, float stored, float played)
    {
        using var app = new BootedApp();
        app.StepUntilReady();
        Settings.SetVolume(Layer.VOICE, stored);
        Settings.SetMute(Layer.VOICE, mute);

        Assert.Equal((stored, played, mute), (Settings.VOICE.VolumeValue, Settings.VOICE.Volume, Settings.VOICE.Mute));
        AudioPlayer.PlayVOICE(Clip("Audio/title"));
        Assert.Equal(("VOICE", played), (app.Host.Audio.Played[^1].Player, app.Host.Audio.Played[^1].Volume));
    }
}
