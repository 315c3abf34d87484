using Kagemi.Engine;

namespace KagemiApp;

/// <summary>The compass switch; the viewer only turns it on and off with the motion sensor.</summary>
public sealed class VirtualCompass
{
    public bool enabled
    {
        get => Input.CompassEnabled;
        set => Input.CompassEnabled = value;
    }
}
