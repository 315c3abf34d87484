using System.Numerics;

namespace KagemiContent.Blade;

/// <summary>
/// The frame and unit of everything the viewer places in its scene: the model, the light, probe and
/// background files, the free-mode data set, the camera path and the tours. They are glTF's: metres,
/// y up, right-handed. The sword lies flat as on a display stand, seen from above: the straight line from
/// the back notch (z 0) to the tip runs along +z, the tang reaches back to negative z, the front (omote)
/// faces up (+y), and the edge is toward +x. Turning the sword over is half a turn about z.
/// The blade's form is worked out in centimetres, the unit its measurements are given in; it becomes
/// metres here, once, on its way into a file.
/// The viewer's scene is left-handed (same y up and z forward, x the other way) and reads the model
/// mirrored in x, so the files that place things in that scene go through <see cref="ToViewer(Vector3)"/>
/// and <see cref="ToViewerEuler"/>: the edge then lies toward −x there.
/// </summary>
internal static class ModelFrame
{
    public const float MetresPerCentimetre = 0.01f;

    public const string Description =
        "metres, y up; the blade lies flat along +z from the back notch (z 0) to the tip, tang at negative z, front (omote) toward +y, edge toward +x";

    public static float ToScene(float centimetres) => centimetres * MetresPerCentimetre;

    public static Vector3 ToScene(Vector3 centimetres) => centimetres * MetresPerCentimetre;

    /// <summary>A point of the model's frame in centimetres as the viewer's scene has it: metres, x mirrored.</summary>
    public static Vector3 ToViewer(Vector3 centimetres) => ToScene(centimetres) * new Vector3(-1, 1, 1);

    /// <summary>A sideways (x) distance in centimetres in the viewer's scene.</summary>
    public static float ToViewerX(float centimetres) => -ToScene(centimetres);

    /// <summary>Euler degrees (z, then x, then y) of the model's frame in the viewer's: a mirror in x reverses the turns about y and z.</summary>
    public static Vector3 ToViewerEuler(Vector3 degrees) => new(degrees.X, -degrees.Y, -degrees.Z);

    /// <summary>A box of the model's frame in the viewer's: mirroring x swaps which corner is least.</summary>
    public static (Vector3 Min, Vector3 Max) ToViewer(Vector3 min, Vector3 max)
    {
        var (a, b) = (ToViewer(min), ToViewer(max));
        return (Vector3.Min(a, b), Vector3.Max(a, b));
    }
}
