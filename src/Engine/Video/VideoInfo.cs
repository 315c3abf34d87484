namespace Kagemi.Engine;

/// <summary>What the decoder's probe read from a video file: its picture, its frame rate, its length and its sound.</summary>
public sealed record VideoInfo(int Width, int Height, double FrameRate, double Duration, int SampleRate, int Channels)
{
    public bool HasAudio => SampleRate > 0 && Channels > 0;
}
