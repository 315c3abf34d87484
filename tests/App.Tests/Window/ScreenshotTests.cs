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

    [WindowFact]
    public void A_built_sword_in_the_viewing_scene_is_a_thin_bright_sliver_in_a_dark_case()
    {
        var shot = Path.Combine(dir, "view.png");
        var (code, output) = RunApp("--screenshot", shot, "--view", "1001");
        Assert.True(code == 0, output);

        var png = Texture.Decode(File.ReadAllBytes(shot))!;
        var corner = png.GetPixel(4, png.Height - 4);
        Assert.True(corner.R8 < 0x20 && corner.G8 < 0x20 && corner.B8 < 0x20, $"the case should be near black, not {corner}");
        // Across the middle of the screen the lit steel is a few pixels wide and nothing else is bright.
        // Rows clear of the stand's rests, above and below the highlight. Away from the glint the mirror
        // steel shows only the dim case it reflects, so the sliver stands out from the case, not as white.
        foreach (var y in new[] { png.Height / 5, png.Height / 2, png.Height * 58 / 100 })
        {
            var bright = Enumerable.Range(0, png.Width).Where(x => Luma(png.GetPixel(x, y)) > 0.25f).ToList();
            Assert.True(bright.Count is >= 2 and <= 40, $"row {y}: {bright.Count} bright pixels");
            Assert.True(bright[^1] - bright[0] < 60, $"row {y}: bright pixels spread from {bright[0]} to {bright[^1]}");
        }
    }

    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    private static bool Near(Color c, int r, int g, int b) =>
        Math.Abs(c.R8 - r) < 24 && Math.Abs(c.G8 - g) < 24 && Math.Abs(c.B8 - b) < 24;
}
