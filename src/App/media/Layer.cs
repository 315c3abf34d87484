namespace KagemiApp.Audio;

/// <summary>The sound layers. Only the first three have a player and settings.</summary>
public enum Layer
{
    BGM = 0,
    VOICE = 1,
    SE = 2,
    /// <summary>Number of layers that have a player and settings.</summary>
    Max = 3,
    SE0 = 2,
    SE1 = 3,
    SE2 = 4,
    SE3 = 5,
}
