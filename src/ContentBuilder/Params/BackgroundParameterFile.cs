using System.Numerics;
using KagemiContent.Blade;
using KagemiContent.Build;
using KagemiContent.Exhibition;

namespace KagemiContent.Params;

/// <summary>
/// "{asset}/Param/backgroundparameter": the pictures under the blade lie flat facing up (90° about x);
/// each sword turns its pattern a little about the vertical so that no two look alike.
/// </summary>
internal static class BackgroundParameterFile
{
    public static byte[] Write(Sword sword)
    {
        var twist = (sword.AssetId % 8) * 7.5f - 26.25f;
        return JsonText.Write(w =>
        {
            w.WriteStartObject();
            w.Vector("rotationFront", ModelFrame.ToViewerEuler(new Vector3(90, twist, 0)));
            w.Vector("rotationBack", ModelFrame.ToViewerEuler(new Vector3(90, twist + 180, 0)));
            w.WriteEndObject();
        });
    }
}
