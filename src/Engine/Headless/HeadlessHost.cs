using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// A host with no window, sound or wall clock, for tests that drive the app frame by frame the
/// way a person would: tap a control by its path, type, advance frames, read the screen.
/// </summary>
public sealed partial class HeadlessHost : IHost
{
    public HeadlessHost(string storageRoot, float frameStep = 1f / 60f, Vector2? screen = null)
    {
        Clock = new FixedStepClock(frameStep);
        Services = new HeadlessServices(storageRoot);
        ScreenSize = screen ?? new Vector2(1080, 1920);
    }

    public FixedStepClock Clock { get; }
    public RecordingRenderer Renderer { get; } = new();
    public ScriptedInput Input { get; } = new();
    public RecordingAudioDevice Audio { get; } = new();
    public IFontMetrics Fonts { get; } = new FixedFontMetrics();
    public HeadlessServices Services { get; }
    public Vector2 ScreenSize { get; set; }
    public bool ShouldClose => false;
    public (float Scale, Vector2 Offset) Viewport => (1f, Vector2.Zero);

    IClock IHost.Clock => Clock;
    IRenderer IHost.Renderer => Renderer;
    IInputSource IHost.Input => Input;
    IAudioDevice IHost.Audio => Audio;
    IPlatformServices IHost.Services => Services;

    public void Dispose() { }
}
