using System.Numerics;
using KagemiContent.Blade;
using KagemiContent.Exhibition;

namespace KagemiContent.Tour;

/// <summary>
/// Turns each step's feature into a pose that frames it on this blade: the whole sword from high
/// above, the tip close, the hamon at a slant under a light skimming from the back, the ji straight
/// down, the tang with its signature, the back side with the sword turned over about its length.
/// </summary>
internal static class TourPlan
{
    public static TourPose PoseOf(TourFeature feature, BladeShape shape)
    {
        var L = shape.Length; var sword = shape.Sword;
        var raking = new Vector3(-13, 8, 3);
        switch (feature)
        {
            case TourFeature.Sugata:
                return TourPose.Looking(shape.Centre((L - shape.TangLength) / 2), 90, shape.Total * 1.12f, new Vector3(-25, 30, 0));
            case TourFeature.Kissaki:
            {
                var kl = sword.KissakiLength;
                return TourPose.Looking(shape.Centre(L - kl * 0.9f), 78, kl * 3 + 5, raking);
            }
            case TourFeature.Hamon:
            {
                var s = L * 0.62f;
                var target = shape.Point(s, 1 - sword.HamonHeight, true) with { Y = 0 };
                return TourPose.Looking(target, 62, Math.Min(16, L * 0.5f), new Vector3(-10, 5, 6));
            }
            case TourFeature.Jigane:
            {
                var s = L * 0.45f;
                var target = shape.Point(s, (shape.ShinogiAt(s) + 1 - sword.HamonHeight) / 2, true) with { Y = 0 };
                return TourPose.Looking(target, 90, Math.Min(9, L * 0.4f), raking);
            }
            case TourFeature.Shinogi:
            {
                var s = L * 0.35f;
                var target = shape.Point(s, Math.Max(shape.ShinogiAt(s), 0.1f), true) with { Y = 0 };
                return TourPose.Looking(target, 70, Math.Min(13, L * 0.5f), new Vector3(-12, 4, -4));
            }
            case TourFeature.Nakago:
                return TourPose.Looking(shape.Centre(-shape.TangLength * 0.5f), 90, shape.TangLength * 1.2f, new Vector3(-15, 12, 0));
            case TourFeature.Ura:
            {
                // Turned half a turn about z: x and y change sign, so the view and the light change sides too.
                var s = sword.MeiUra.Length > 0 ? -shape.TangLength * 0.5f : L * 0.55f;
                var c = shape.Centre(s);
                var target = new Vector3(-c.X, 0, c.Z);
                var span = sword.MeiUra.Length > 0 ? shape.TangLength * 1.2f : Math.Min(22, L * 0.7f);
                return TourPose.Looking(target, 90, span, new Vector3(13, 8, 3), turned: true);
            }
            default:
                return TourPose.Looking(shape.Centre(L * 0.3f), 90, Math.Min(20, L * 0.6f), raking);
        }
    }

    /// <summary>The zone the visitor steers the camera into at the explore step: around the tip, on the ground plane.</summary>
    public static (Vector3 Min, Vector3 Max) ExploreZone(BladeShape shape)
    {
        var tip = shape.Centre(shape.Length - shape.Sword.KissakiLength);
        return (new Vector3(tip.X - 8, 0, shape.Length - shape.Sword.KissakiLength - 6), new Vector3(tip.X + 8, 0, shape.Length + 8));
    }
}
