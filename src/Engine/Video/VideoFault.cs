namespace Kagemi.Engine;

/// <summary>Why a video cannot be shown.</summary>
public enum VideoFault
{
    /// <summary>The decoder programs are not installed.</summary>
    DecoderMissing,
    /// <summary>The file is not a video the decoder can read.</summary>
    Unreadable,
    /// <summary>Decoding stopped part way (a damaged or cut-off file).</summary>
    Interrupted,
}
