using System.Globalization;
using Kagemi.Engine;

namespace KagemiApp;

public sealed partial class Indicator
{
    private const long BytesPerMegabyte = 1024 * 1024;

    /// <summary>
    /// Shows, updates or hides the download panel: <paramref name="percent"/> is the loaded fraction,
    /// negative to hide; <paramref name="size"/> the download's total in bytes. The bar creeps toward
    /// the fraction by one fixed time step per call, so a download that reports in jumps still moves
    /// smoothly, and fills at once when the download is complete.
    /// </summary>
    public static void Progress(float percent, long size)
    {
        if (instance == null) return;
        var p = instance.progress;
        var show = percent >= 0;
        if (p.obj != null && p.obj.ActiveSelf != show) p.obj.SetActive(show);

        p.percent = percent == 1f ? 1f
            : show ? Math.Clamp(p.percent + Time.FixedDeltaTime, 0f, Math.Min(percent, 1f))
            : 0f;
        if (p.bar != null) p.bar.LocalScale = p.bar.LocalScale with { X = p.percent };

        if (p.size == null) return;
        var withSize = size > 0;
        if (p.size.GameObject.ActiveSelf != withSize) p.size.GameObject.SetActive(withSize);
        if (size >= 1) p.size.Value = SizeText(percent, size);
    }

    /// <summary>The download text and "(done MB/total MB)" in whole megabytes, as "(001.0MB/003.0MB)".</summary>
    internal static string SizeText(float percent, long size)
    {
        var total = size / BytesPerMegabyte;
        // In single precision, as the loaded fraction comes: 10 MB at 0.7 reads 7, not 6.
        var done = (long)(total * percent);
        return (i18n.Download ?? "") + "(" + Megabytes(done) + "MB/" + Megabytes(total) + "MB)";
    }

    private static string Megabytes(long value) => value.ToString("000.0", CultureInfo.InvariantCulture);
}
