using Engine.Tests.Core;
using Kagemi.Engine;

namespace Engine.Tests.Window;

public class RaylibAudioDeviceTests
{
    [Fact]
    public void Plays_through_the_sound_device_or_else_silently_for_the_clips_length()
    {
        using var t = new TestScene();
        using var device = new RaylibAudioDevice();
        var player = new GameObject("Player").AddComponent<AudioSource>();
        // Half a second of a quiet tone, stereo.
        var samples = new short[22050 * 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(Math.Sin(i / 2 * 0.06) * 2000);
        player.Clip = new AudioClip("tone", 44100, 2, samples);

        device.Play(player);
        Assert.True(device.IsPlaying(player));
        if (!device.IsAvailable)
        {
            // No sound card: the stand-in records the sound and lets it run out after its length.
            Assert.Equal("tone", Assert.Single(device.SilentlyPlayed).Clip);
            t.Host.StepSeconds(0.6f);
            device.Update();
            Assert.False(device.IsPlaying(player));
        }
        device.Play(player);
        device.Stop(player);
        Assert.False(device.IsPlaying(player));
    }
}
