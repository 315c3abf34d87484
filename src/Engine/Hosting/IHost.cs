using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// What a frame loop runs on: a window (or none), a renderer, input, a clock and the
/// platform's services. The real window and the headless test host swap only these.
/// </summary>
public interface IHost : IDisposable
{
    IClock Clock { get; }
    IRenderer Renderer { get; }
    IInputSource Input { get; }
    IAudioDevice Audio { get; }
    IFontMetrics Fonts { get; }
    IPlatformServices Services { get; }

    /// <summary>The logical screen the app lays itself out on, in canvas units.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>Set when the user closes the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Fits the logical screen into the window: scale and letterbox offset of the canvas, in window pixels.</summary>
    (float Scale, Vector2 Offset) Viewport { get; }
}
