namespace Kagemi.Engine;

/// <summary>A video that cannot be opened; <see cref="Fault"/> says why, the message says what to do.</summary>
public sealed class VideoException(VideoFault fault, string message, Exception? inner = null) : Exception(message, inner)
{
    public VideoFault Fault { get; } = fault;
}
