using System.Numerics;
using KagemiContent.Blade;
using KagemiContent.Build;
using KagemiContent.Exhibition;

namespace KagemiContent.Params;

/// <summary>
/// "{asset}/Param/lightparameter": the sword's lights. The two movable lights become point lights of a
/// reach that covers the blade; each stand light gets a soft directional light below it, warm or cool
/// after the steel. Intensities are relative (1 = the template's own light). Positions and reaches are
/// worked out in centimetres and written in the scene's metres. The movable lights stand a hand's
/// breadth from mirror-polished steel, so they are kept faint: a few times brighter and the glint's
/// wide tail alone floods the whole width of the hardened zone white at the close camera positions.
/// </summary>
internal static class LightParameterFile
{
    public static byte[] Write(Sword sword)
    {
        var warm = sword.SteelTint < 0;
        var (r, g, b) = warm ? (1f, 0.93f, 0.84f) : (0.94f, 0.97f, 1f);
        var reach = Math.Max(60, sword.Nagasa + sword.NakagoLength);
        return JsonText.Write(w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("lightParameters");
            Entry(w, "TouchMoveLight", 2, new Vector3(8, 18, sword.Nagasa * 0.6f), Vector3.Zero, reach, 0.25f, (1f, 0.97f, 0.92f));
            Entry(w, "MoveLight", 0, new Vector3(-10, 25, sword.Nagasa * 0.5f), new Vector3(62, 20, 0), reach * 1.5f, 0.8f, (1f, 0.98f, 0.95f));
            Entry(w, "TouchLightBaseFront", 1, Vector3.Zero, new Vector3(38, 155, 0), 0, 0.45f, (r, g, b));
            Entry(w, "TouchLightBaseBack", 1, Vector3.Zero, new Vector3(38, -25, 0), 0, 0.45f, (r, g, b));
            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    private static void Entry(System.Text.Json.Utf8JsonWriter w, string path, int type, Vector3 position, Vector3 rotation, float range, float intensity, (float R, float G, float B) colour)
    {
        w.WriteStartObject();
        w.WriteString("path", path);
        w.WriteNumber("type", type);
        w.Vector("position", ModelFrame.ToViewer(position));
        w.Vector("rotation", ModelFrame.ToViewerEuler(rotation));
        w.Number("range", ModelFrame.ToScene(range));
        w.Number("intensity", intensity);
        w.Colour("color", colour.R, colour.G, colour.B);
        w.WriteEndObject();
    }
}
