namespace Kagemi.Engine;

/// <summary>Where the app's two faces live on a desktop: the IPA Gothic and Mincho fonts of the system.</summary>
public static class FontFiles
{
    private static readonly string[] gothicCandidates =
    [
        "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf",
        "/usr/share/fonts/truetype/ipafont-gothic/ipag.ttf",
        "/usr/share/fonts/ipa-gothic/ipag.ttf",
        "/usr/share/fonts/OTF/ipag.ttf",
        "/usr/share/fonts/TTF/ipag.ttf",
    ];

    private static readonly string[] minchoCandidates =
    [
        "/usr/share/fonts/opentype/ipafont-mincho/ipam.ttf",
        "/usr/share/fonts/truetype/ipafont-mincho/ipam.ttf",
        "/usr/share/fonts/ipa-mincho/ipam.ttf",
        "/usr/share/fonts/OTF/ipam.ttf",
        "/usr/share/fonts/TTF/ipam.ttf",
    ];

    /// <summary>The file of a face; throws with the package to install when it is missing.</summary>
    public static string Locate(FontFace face)
    {
        var candidates = face == FontFace.Gothic ? gothicCandidates : minchoCandidates;
        foreach (var c in candidates)
            if (File.Exists(c)) return c;
        var package = face == FontFace.Gothic ? "fonts-ipafont-gothic" : "fonts-ipafont-mincho";
        throw new FileNotFoundException(
            $"The IPA {face} font was not found (looked at {string.Join(", ", candidates)}). " +
            $"Install the package {package} (scripts/setup.sh installs it).", candidates[0]);
    }
}
