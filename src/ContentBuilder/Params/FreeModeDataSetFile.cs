using System.Numerics;
using KagemiContent.Blade;
using KagemiContent.Build;

namespace KagemiContent.Params;

/// <summary>
/// "{asset}/Free/freemodedataset": the blade line fitted to the model (tip → tang end, model
/// coordinates) and the two lights. The tilt light starts above the back side of the upper blade; the
/// touch light just above the blade, from where it jumps under the fingers; both move to the other
/// side when the sword is turned over.
/// </summary>
internal static class FreeModeDataSetFile
{
    public static byte[] Write(BladeShape shape, BladeLine line)
    {
        var upper = shape.Centre(shape.Length * 0.62f);
        return JsonText.Write(w =>
        {
            w.WriteStartObject();
            w.WriteStartObject("sword_line");
            w.Vector("top", line.Top);
            w.Vector("middle", line.Middle);
            w.Vector("bottom", line.Bottom);
            w.WriteEndObject();
            w.WriteStartObject("light_control");
            w.Number("moveLightDif_front", -9);
            w.Number("moveLightDif_back", 9);
            w.Number("touchMoveLightDif_front", -4);
            w.Number("touchMoveLightDif_back", 4);
            w.Vector("moveLightPos", new Vector3(upper.X - 9, 28, upper.Z));
            w.Vector("touchMoveLightPos", new Vector3(upper.X - 4, 14, upper.Z));
            w.WriteEndObject();
            w.WriteEndObject();
        });
    }
}
