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
/// </summary>
internal static class ModelFrame
{
    public const float MetresPerCentimetre = 0.01f;

    public const string Description =
        "metres, y up; the blade lies flat along +z from the back notch (z 0) to the tip, tang at negative z, front (omote) toward +y, edge toward +x";

    public static float ToScene(float centimetres) => centimetres * MetresPerCentimetre;

    public static Vector3 ToScene(Vector3 centimetres) => centimetres * MetresPerCentimetre;
}
