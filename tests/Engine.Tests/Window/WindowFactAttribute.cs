namespace Engine.Tests.Window;

/// <summary>
/// A test that opens a real window. Without a display it is reported as skipped, with the
/// command that gives it one, rather than failing or passing without running.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display (DISPLAY is unset): run the tests under xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet test.";
    }
}
