using System.Diagnostics;
using Kagemi.Engine;

namespace KagemiApp.Tests.Window;

/// <summary>Starts the built app in its real window, the way a person would, and looks at what it shows.</summary>
public class ScreenshotTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kagemi-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private (int ExitCode, string Output) RunApp(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KagemiApp.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The app did not finish its screenshot run.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [WindowFact]
    public void The_screenshot_run_shows_the_designed_top_page_and_keeps_the_identity()
    {
        var shot = Path.Combine(dir, "top.png");
        var (code, output) = RunApp("--screenshot", shot);
        Assert.True(code == 0, output);

        var png = Texture.Decode(File.ReadAllBytes(shot))!;
        Assert.Equal((540, 960), (png.Width, png.Height));
        // The page is lacquer black with the gold start button in its lower half.
        var corner = png.GetPixel(4, png.Height - 4);
        Assert.True(corner.R8 < 0x30 && corner.G8 < 0x30 && corner.B8 < 0x30, $"background {corner}");
        var gold = Enumerable.Range(png.Height / 2, png.Height / 3)
            .Any(y => png.GetPixel(png.Width / 2 - 100, y) is var c && Near(c, 0xC9, 0xA4, 0x5C));
        Assert.True(gold, "no gold start button in the lower half of the page");

        // The first start wrote the user store; a second start keeps it as it is.
        var userdata = Path.Combine(dir, "data", "KagemiApp", "save", "userdata");
        var first = File.ReadAllText(userdata);
        Assert.Equal(0, RunApp("--screenshot", Path.Combine(dir, "again.png")).ExitCode);
        Assert.Equal(first, File.ReadAllText(userdata));
    }

    private static bool Near(Color c, int r, int g, int b) =>
        Math.Abs(c.R8 - r) < 24 && Math.Abs(c.G8 - g) < 24 && Math.Abs(c.B8 - b) < 24;
}
