namespace KagemiApp.Tests.Window;

/// <summary>A test that needs a real window: it is skipped, saying why, where no display exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: run the tests with the README's test command (it starts a virtual screen)";
    }
}
