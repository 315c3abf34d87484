namespace KagemiApp.FreeMode;

public sealed partial class FreeModeControl
{
    /// <summary>A running turn of the sword: the frame it was set up in, then half a turn over <see cref="FLIP_SECONDS"/>.</summary>
    private sealed class Flip(bool toBack)
    {
        public bool ToBack { get; } = toBack;
        public bool SetUp { get; set; }
        public float Elapsed { get; set; }
        public bool Finished { get; set; }
    }
}
