using KagemiContent.Build;
using KagemiContent.Exhibition;

namespace KagemiContent.Params;

/// <summary>
/// "{asset}/Param/KagemiVolumeProfile", our post-processing record. Fields:
/// bloom.intensity (0.. , strength of the glow), bloom.threshold (linear brightness where glow starts);
/// colorGrading.exposure (stops), contrast and saturation (−100..100, 0 = unchanged), temperature
/// (−100 cool .. 100 warm); vignette.intensity (0..1 darkening at the corners), vignette.smoothness (0..1);
/// ambientOcclusion.intensity (0..1). Swords of glittering nie get more bloom; Bizen blades with utsuri a
/// softer contrast that keeps the mist visible.
/// </summary>
internal static class VolumeProfileFile
{
    public static byte[] Write(Sword sword) => JsonText.Write(w =>
    {
        w.WriteStartObject();
        w.WriteStartObject("bloom");
        // Polished steel throws highlights far above white; a strong glow would drown the blade in haze.
        w.Number("intensity", 0.06f + 0.1f * sword.Nie);
        w.Number("threshold", 1.6f);
        w.WriteEndObject();
        w.WriteStartObject("colorGrading");
        w.Number("exposure", 0f);
        w.Number("contrast", sword.Utsuri ? 8 : 16);
        w.Number("saturation", -12);
        w.Number("temperature", sword.SteelTint < 0 ? 6 : -4);
        w.WriteEndObject();
        w.WriteStartObject("vignette");
        w.Number("intensity", 0.38f);
        w.Number("smoothness", 0.5f);
        w.WriteEndObject();
        w.WriteStartObject("ambientOcclusion");
        w.Number("intensity", 0.35f);
        w.WriteEndObject();
        w.WriteEndObject();
    });
}
