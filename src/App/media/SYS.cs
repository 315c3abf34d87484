namespace KagemiApp.Audio;

/// <summary>The built-in interface sounds; the value indexes the audio manager's clip table.</summary>
public enum SYS
{
    OK = 0,
    Cancel = 1,
    Title = 2,
    Browsing = 3,
}
