/*
 * Plays the vault's video through the page, the viewer and the VideoManager, and checks pictures,
 * sound, seeking, faults and the release of decoder processes. Unfold waits for the row's
 * thumbnail and taps it; a test then waits for the still frame, lets the panel settle, and taps
 * the frame to start playback. Decoder ids are copied while Playback exists, because closing sets
 * it to null, and are later compared with the live ones.
 */
using Kagemi.Engine;
using KagemiApp.Tests.Net;

namespace KagemiApp.Tests.Vault;

public class VaultVideoTests
{
    /// <summary>
    /// Finds the row by part of its label; Single fails the test if no row or more than one
    /// matches.
    /// </summary>
    private static GameObject VideoRow(VaultApp v) => v.ItemRows().Single(r => v.Label(r).Contains("光の移ろい"));

    /// <summary>
    /// Only taps the row. The still frame loads afterwards, so callers wait for video_detail before
    /// they go on.
    /// </summary>
    private static void Unfold(VaultApp v)
    {
        var row = VideoRow(v);
        v.Host.StepUntil(() => row.GetComponent<Button>()!.Interactable, NetSteps.ReplyFrames, "the thumbnail");
        v.Host.Tap(row);
    }

    [Fact]
    public void The_video_plays_in_the_viewer_pauses_seeks_ends_in_step_with_its_sound_and_leaves_no_decoder()
    {
        using var v = new VaultApp();
        Unfold(v);
        v.StepPlaying(() => v.Vault.video_detail!.Enabled && v.App.App.videoTextureBuffer != null, "the still frame");
        // Integer division: a still frame from 640 to 1279 pixels wide gives 1.
        Assert.Equal(1, v.App.App.spriteImageBuffer[0]!.Texture.Width / 640);

        v.Host.StepSeconds(0.6f);
        v.Host.Tap(v.Vault.video_detail!.GameObject);
        v.StepPlaying(() => v.Video.Playback is { FramesShown: > 3 }, "the first pictures");
        var playback = v.Video.Playback!;
        var player = v.Video.player!;
        Assert.True(v.Host.IsVisible(player.Find("Image_display")!));
        var decoders = playback.DecoderIds;
        Assert.Equal(2, decoders.Count);   // pictures and sound

        v.Host.Tap(player.Find("Panel_controls/Button_play")!);
        Assert.False(playback.IsPlaying);
        Assert.Equal("再生", player.Find("Panel_controls/Button_play/Text")!.GetComponent<Text>()!.Value);
        var held = playback.Position;
        v.Host.Step(30);
        // Thirty frames pass while paused, and the position must agree to three decimals.
        Assert.Equal(held, playback.Position, 3);

        // The seek bar: a tap at its middle goes to the middle of the video.
        var bar = player.Find("Panel_controls/Slider_seek")!;
        v.Host.Tap(bar);
        v.StepPlaying(() => Math.Abs(playback.Position - playback.Duration / 2) < 0.2, "the middle of the video", 300);
        // The seek was made while paused and did not resume playback, so this tap has to start it
        // again.
        v.Host.Tap(player.Find("Panel_controls/Button_play")!);
        Assert.True(playback.IsPlaying);
        v.StepPlaying(() => playback.Ended, "the end of the video");
        Assert.True(playback.MaxDrift < 0.080, $"pictures were up to {playback.MaxDrift * 1000:0} ms off the sound");
        // The drift figure alone would not show that sound was really written, so the device
        // streams are counted too.
        Assert.True(v.Host.Audio.Streams.Sum(s => s.WrittenFrames) > 0, "the video's sound reached the device");

        v.Host.Tap(v.App.App.viewer.video_root!.GameObject);
        Assert.False(v.App.App.canvas_viewer!.GameObject.ActiveSelf);
        Assert.Null(v.Video.Playback);
        Assert.Empty(decoders.Intersect(DecoderProcesses.LiveIds));
    }

    [Fact]
    public void The_whole_sample_video_plays_with_its_pictures_within_80_ms_of_its_sound()
    {
        using var v = new VaultApp();
        Unfold(v);
        v.StepPlaying(() => v.Vault.video_detail!.Enabled, "the still frame");
        v.Host.StepSeconds(0.6f);
        v.Host.Tap(v.Vault.video_detail!.GameObject);
        // The screen changes with the picture, its bar and time with it: a 24-a-second video in a window
        // of 60 frames a second is drawn about 24 times a second, not at every frame.
        var drawn = 0;
        void OnDrawn() => drawn++;
        v.App.Runtime.FrameDrawn += OnDrawn;
        v.StepPlaying(() => v.Video.Playback is { Ended: true }, "the end of the video");
        v.App.Runtime.FrameDrawn -= OnDrawn;
        var p = v.Video.Playback!;
        Assert.True(p.MaxDrift < 0.080, $"pictures were up to {p.MaxDrift * 1000:0} ms off the sound");
        // The number of pictures follows from length times frame rate: a 10-second video at 24 a
        // second gives 240, so 238 to 241 would pass.
        Assert.InRange(p.FramesShown, (int)(p.Duration * p.Info.FrameRate) - 2, (int)(p.Duration * p.Info.FrameRate) + 1);
        Assert.Equal(0, p.FramesDropped);
        // Each picture shown costs a redraw, with up to 15 more allowed for other changes on the
        // screen. Drawing at every window frame would go far beyond that.
        Assert.InRange(drawn, p.FramesShown, p.FramesShown + 15);
        Assert.Equal(1f, v.Video.player!.Find("Panel_controls/Slider_seek")!.GetComponent<Slider>()!.NormalizedValue, 3);
    }

    [Fact]
    public void Leaving_the_page_or_quitting_while_it_plays_ends_the_decoders()
    {
        using var v = new VaultApp();
        Unfold(v);
        v.StepPlaying(() => v.Vault.video_detail!.Enabled, "the still frame");
        v.Host.StepSeconds(0.6f);
        v.Host.Tap(v.Vault.video_detail!.GameObject);
        v.StepPlaying(() => v.Video.Playback is { FramesShown: > 0 }, "the first picture");
        // Copied now, since Playback is null once the reboot has closed the viewer.
        var decoders = v.Video.Playback!.DecoderIds;

        // The failure path back to the top hides every page, the playing viewer among them.
        v.App.App.RebootApp();
        v.Host.Step(2);
        Assert.Null(v.Video.Playback);
        Assert.Empty(decoders.Intersect(DecoderProcesses.LiveIds));

        v.App.ShowOnly("Canvas_vault");
        // Opens the viewer again on the address the page still holds, so that the second half can
        // dispose the runtime during playback.
        v.App.App.viewer.OnViewerOpen(v.App.App.canvas_vault, v.Vault.content_url);
        v.StepPlaying(() => v.Video.Playback is { FramesShown: > 0 }, "the first picture again");
        decoders = v.Video.Playback!.DecoderIds;
        v.App.Runtime.Dispose();
        Assert.Empty(decoders.Intersect(DecoderProcesses.LiveIds));
    }

    [Fact]
    public void Folding_the_item_while_its_video_loads_drops_the_still_frame()
    {
        using var v = new VaultApp();
        var row = VideoRow(v);
        v.Host.StepUntil(() => row.GetComponent<Button>()!.Interactable, NetSteps.ReplyFrames, "the thumbnail");
        // The assignment inside the call sets the app's current item and passes the same id to the
        // page. The close follows in the same frame, before the download can finish.
        v.Vault.OnVaultViewOpen(v.App.App.currentVaultId = 2, 1);
        v.Vault.OnVaultViewClose(-1);
        v.StepPlaying(() => Networking.WebRequest.Running == 0, "the video's download", 2000);
        // The extra frames after the download give a late still frame time to show up, so the null
        // checks do not pass merely by being early.
        v.Host.Step(200);
        Assert.Null(v.App.App.videoTextureBuffer);
        Assert.Null(v.Video.player);
        Assert.Empty(DecoderProcesses.LiveIds);
    }

    [Fact]
    public void A_cut_off_video_ends_in_the_message_and_closes_its_decoders()
    {
        using var v = new VaultApp(media =>
        {
            var file = Path.Combine(media, "benefit6.mp4");
            var bytes = File.ReadAllBytes(file);
            // Keeps the first two fifths of the file: 1000 bytes would become 400.
            File.WriteAllBytes(file, bytes[..(bytes.Length * 2 / 5)]);
        });
        Unfold(v);
        v.StepPlaying(() => v.Vault.video_detail!.Enabled || v.Vault.video_message!.GameObject.ActiveSelf, "the still frame or the message");
        // Either outcome is accepted. If the cut file still yields a still frame, the fault comes
        // during playback and is shown in the player; otherwise the page itself shows the message.
        // Both ways must end without a playback or a live decoder.
        if (v.Vault.video_detail!.Enabled)
        {
            v.Host.StepSeconds(0.6f);
            v.Host.Tap(v.Vault.video_detail.GameObject);
            v.StepPlaying(() => v.Video.Fault != null, "the fault");
            var message = v.Video.player!.Find("TMP_message")!;
            Assert.True(v.Host.IsVisible(message));
            Assert.Contains("再生を終了しました", message.GetComponent<Text>()!.Value);
            Assert.False(v.Video.player.Find("Panel_controls")!.ActiveSelf);
        }
        else Assert.Contains("再生", v.Vault.video_message!.Value);
        Assert.Null(v.Video.Playback);
        Assert.Empty(DecoderProcesses.LiveIds);
    }
}
