using Kagemi.Engine;

namespace KagemiApp.Audio;

/// <summary>How the rest of the app plays and stops sounds; every call goes to the audio manager.</summary>
public static class AudioPlayer
{
    private static AudioManager? M => AudioManager.Instance;

    public static void PlayBGM(AudioClip? clip) => M?.Play(clip, Layer.BGM);
    public static void StopBGM() => M?.Stop(Layer.BGM);
    public static void PlayVOICE(AudioClip? clip) => M?.Play(clip, Layer.VOICE);
    public static void StopVOICE() => M?.Stop(Layer.VOICE);
    public static void PlaySE(AudioClip? clip) => M?.Play(clip, Layer.SE);
    public static void PlaySE(SYS id) => M?.Play(id, Layer.SE);
    public static void StopSE() => M?.Stop(Layer.SE);
    public static void StopAll() => M?.Stop((int)Layer.BGM, (int)Layer.Max);
}
