using System.Globalization;
using System.Numerics;

namespace KagemiApp.NaviMode;

/// <summary>
/// The node file's "x,y,z" texts. They are written by machines in any locale's build, so they read
/// with the invariant culture whatever the visitor's locale; parts left off read as 0.
/// </summary>
public static class NodeVector
{
    public static bool TryParse(string? text, out Vector3 value)
    {
        value = Vector3.Zero;
        if (string.IsNullOrWhiteSpace(text)) return true;
        var parts = text.Split(',');
        Span<float> v = stackalloc float[3];
        for (var i = 0; i < 3 && i < parts.Length; i++)
        {
            var part = parts[i].Trim();
            if (part.Length == 0) continue;
            if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i])) return false;
        }
        value = new Vector3(v[0], v[1], v[2]);
        return true;
    }

    /// <summary>The vector of a text already checked when the file was read; an unreadable one is zero.</summary>
    public static Vector3 Parse(string? text) => TryParse(text, out var v) ? v : Vector3.Zero;
}
