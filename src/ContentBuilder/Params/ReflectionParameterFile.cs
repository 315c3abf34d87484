using System.Numerics;
using KagemiContent.Blade;
using KagemiContent.Build;
using KagemiContent.Exhibition;

namespace KagemiContent.Params;

/// <summary>
/// "{asset}/Param/reflectionparameter": a probe box above the middle of the blade, as long as the sword.
/// The position is in the scene's metres; the scale is a multiple of the template's box, which is 60 cm long.
/// </summary>
internal static class ReflectionParameterFile
{
    public static byte[] Write(Sword sword)
    {
        var length = sword.Nagasa + sword.NakagoLength;
        return JsonText.Write(w =>
        {
            w.WriteStartObject();
            w.Vector("position", ModelFrame.ToViewer(new Vector3(1.5f, 20, (sword.Nagasa - sword.NakagoLength) / 2)));
            w.Vector("rotation", Vector3.Zero);
            w.Vector("scale", new Vector3(1, 1, MathF.Max(1, length / 60)));
            w.WriteNumber("importance", 1);
            w.Number("intensity", sword.Utsuri ? 0.85f : 1f);
            w.WriteEndObject();
        });
    }
}
