using System.Numerics;
using KagemiContent.Blade;
using KagemiContent.Build;

namespace KagemiContent.Params;

/// <summary>
/// "{asset}/Free/freemodedataset": the blade line fitted to the model (tip → tang end, model
/// coordinates) and the two lights. The tilt light starts above the back side of the upper blade; the
/// touch light just above the blade, from where it jumps under the fingers; both move to the other
/// side when the sword is turned over. Worked out in centimetres, written in the scene's metres.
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
            w.Vector("top", ModelFrame.ToViewer(line.Top));
            w.Vector("middle", ModelFrame.ToViewer(line.Middle));
            w.Vector("bottom", ModelFrame.ToViewer(line.Bottom));
            w.WriteEndObject();
            w.WriteStartObject("light_control");
            w.Number("moveLightDif_front", ModelFrame.ToViewerX(-9));
            w.Number("moveLightDif_back", ModelFrame.ToViewerX(9));
            w.Number("touchMoveLightDif_front", ModelFrame.ToViewerX(-4));
            w.Number("touchMoveLightDif_back", ModelFrame.ToViewerX(4));
            w.Vector("moveLightPos", ModelFrame.ToViewer(new Vector3(upper.X - 9, 28, upper.Z)));
            w.Vector("touchMoveLightPos", ModelFrame.ToViewer(new Vector3(upper.X - 4, 14, upper.Z)));
            w.WriteEndObject();
            w.WriteEndObject();
        });
    }
}
