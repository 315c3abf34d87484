using Engine.Tests.Core;
using Kagemi.Engine;

namespace Engine.Tests.Video;

public class VideoPlaybackTests
{
    /// <summary>Steps frames on the fixed clock until playback ends.</summary>
    private static void PlayToEnd(TestScene t, VideoPlayback v, int maxFrames = 1200) =>
        StepWith(t, v, maxFrames, () => v.Ended || v.Fault != null);

    /// <summary>
    /// Steps up to <paramref name="frames"/> frames, updating the player, until <paramref name="until"/>
    /// holds; before each frame it waits for the decoders, as a fixed clock must not run on without them.
    /// </summary>
    private static bool StepWith(TestScene t, VideoPlayback v, int frames, Func<bool>? until = null)
    {
        for (var i = 0; i < frames; i++)
        {
            if (until?.Invoke() == true) return true;
            Assert.True(v.WaitForDecoders(TimeSpan.FromSeconds(20)), "the decoders gave nothing for 20 s");
            t.Host.Step();
            v.Update(Time.DeltaTime);
        }
        return until?.Invoke() ?? true;
    }

    /// <summary>
    /// With the decoders waited for, a picture is late by less than one frame of the host: anything
    /// more would come from the speed of the machine, not from the player.
    /// </summary>
    private static void AssertInStep(TestScene t, VideoPlayback v) =>
        Assert.True(v.MaxDrift <= t.Host.Clock.Step + 1e-4, $"pictures were up to {v.MaxDrift * 1000:0.0} ms off the sound");

    [Fact]
    public void A_video_with_sound_plays_to_its_end_with_pictures_on_the_sound_clock()
    {
        using var t = new TestScene();
        var file = TestVideos.WithSound(3);
        var info = VideoTools.Probe(file);
        Assert.Equal((320, 180, 24.0, true), (info.Width, info.Height, info.FrameRate, info.HasAudio));
        using var v = new VideoPlayback(file, info, t.Host.Audio);
        int started = 0, finished = 0;
        v.Started = () => started++;
        v.Finished = () => finished++;

        v.Play();
        PlayToEnd(t, v);

        Assert.Null(v.Fault);
        Assert.True(v.Ended);
        Assert.Equal((1, 1), (started, finished));
        Assert.InRange(v.FramesShown + v.FramesDropped, 70, 73);
        AssertInStep(t, v);
        // All of the sound reached the device, at the rate it is decoded to.
        var heard = t.Host.Audio.Streams.Single().WrittenFrames / (double)VideoPlayback.SampleRate;
        Assert.InRange(heard, 2.9, 3.1);
        Assert.Empty(v.DecoderIds);
        Assert.InRange(v.Position, 2.9, 3.0);
    }

    [Fact]
    public void Pause_holds_the_picture_and_the_clock_and_seek_starts_the_decoders_again_there()
    {
        using var t = new TestScene();
        var file = TestVideos.WithSound(3);
        using var v = new VideoPlayback(file, VideoTools.Probe(file), t.Host.Audio);
        v.Play();
        Assert.True(StepWith(t, v, 600, () => v.FramesShown >= 10), "ten pictures");
        v.Pause();
        var held = v.Position;
        var pictures = v.FramesShown;
        StepWith(t, v, 30);
        v.Update(0);
        Assert.Equal(held, v.Position, 3);
        Assert.Equal(pictures, v.FramesShown);

        var before = v.DecoderIds;
        v.Seek(2.0);
        Assert.Empty(before.Intersect(v.DecoderIds));
        Assert.All(before, id => Assert.DoesNotContain(id, DecoderProcesses.LiveIds));
        Assert.True(StepWith(t, v, 600, () => v.FramesShown > pictures), "the picture at the new position");
        Assert.Equal(2.0, v.Position, 2);
        v.Play();
        PlayToEnd(t, v);
        Assert.True(v.Ended);
        AssertInStep(t, v);
    }

    [Fact]
    public async Task The_picture_on_show_is_the_decoded_one_and_stays_while_the_decoder_fills_its_buffers()
    {
        using var t = new TestScene();
        var file = TestVideos.Silent(3);
        var info = VideoTools.Probe(file);
        using var v = new VideoPlayback(file, info, null);
        v.Seek(1.0);
        var version = v.Frame.Version;
        Assert.True(StepWith(t, v, 600, () => v.FramesShown == 1), "the picture at 1 s");
        Assert.NotEqual(version, v.Frame.Version);
        var expected = await VideoTools.StillFrameAsync(file, info, 1.0, TimeSpan.FromSeconds(5));
        Assert.Equal(expected!.Pixels, v.Frame.Pixels);

        // Paused, the decoder runs on until every buffer is full; none of them may be the one on show.
        Assert.True(SpinWait.SpinUntil(() => v.QueuedPictures == VideoPlayback.PictureBuffers, TimeSpan.FromSeconds(20)), "the decoder filled its buffers");
        StepWith(t, v, 5);
        Assert.Equal(expected.Pixels, v.Frame.Pixels);
        Assert.Equal(1, v.FramesShown);
    }

    [Fact]
    public void A_cut_off_file_ends_in_a_fault_and_leaves_no_decoder()
    {
        using var t = new TestScene();
        var file = TestVideos.Truncated(TestVideos.WithSound(3), 0.4);
        using var v = new VideoPlayback(file, VideoTools.Probe(file), t.Host.Audio);
        VideoFault? failed = null;
        v.Failed = f => failed = f;
        v.Play();
        PlayToEnd(t, v);
        Assert.Equal(VideoFault.Interrupted, failed);
        Assert.False(v.Ended);
        Assert.Empty(v.DecoderIds);
    }

    [Fact]
    public void A_video_without_sound_runs_on_the_frame_clock()
    {
        using var t = new TestScene();
        var file = TestVideos.Silent(1.5);
        using var v = new VideoPlayback(file, VideoTools.Probe(file), t.Host.Audio);
        v.Play();
        PlayToEnd(t, v);
        Assert.True(v.Ended);
        Assert.Empty(t.Host.Audio.Streams);
        Assert.InRange(v.FramesShown, 34, 36);
    }

    [Theory]
    [InlineData("not a video at all")]
    [InlineData("")]
    public void A_file_that_is_no_video_is_refused_by_the_probe(string content)
    {
        var file = Path.Combine(Path.GetTempPath(), $"kagemi-not-video-{Guid.NewGuid():N}.mp4");
        File.WriteAllText(file, content);
        try
        {
            var e = Assert.Throws<VideoException>(() => VideoTools.Probe(file));
            Assert.Equal(VideoFault.Unreadable, e.Fault);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Without_ffmpeg_the_probe_and_the_player_say_the_decoder_is_missing()
    {
        var file = TestVideos.Silent(1.5);
        var info = VideoTools.Probe(file);
        VideoTools.SearchDirectory = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(VideoFault.DecoderMissing, Assert.Throws<VideoException>(() => VideoTools.Probe(file)).Fault);
            Assert.Equal(VideoFault.DecoderMissing, Assert.Throws<VideoException>(() => new VideoPlayback(file, info, null)).Fault);
        }
        finally { VideoTools.SearchDirectory = null; }
    }

    [Theory]
    [InlineData(1.0, 24)]   // the still frame at one second
    [InlineData(5.0, 35)]   // past the end of a 1.5 s video: its last picture
    public async Task The_still_frame_is_the_picture_at_the_time_or_the_last_one(double at, int expectedFrame)
    {
        var file = TestVideos.Silent(1.5);
        var info = VideoTools.Probe(file);
        var still = await VideoTools.StillFrameAsync(file, info, at, TimeSpan.FromSeconds(5));
        Assert.NotNull(still);
        Assert.Equal((320, 180), (still!.Width, still.Height));
        // The test picture differs from frame to frame; the same frame, decoded on its own, matches.
        var alone = await VideoTools.StillFrameAsync(file, info, expectedFrame / 24.0, TimeSpan.FromSeconds(5));
        Assert.Equal(alone!.Pixels, still.Pixels);
    }

}
