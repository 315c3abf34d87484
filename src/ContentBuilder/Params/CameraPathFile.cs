using System.Numerics;
using KagemiContent.Blade;
using KagemiContent.Build;

namespace KagemiContent.Params;

/// <summary>
/// "{asset}/Components/dataset": the camera's path, the blade line lifted onto the path object's plane
/// (y = 0 locally; the object's height is the camera's). It starts high enough to see about a quarter
/// of the blade, may come down to a few centimetres, and begins in the upper blade where the hamon is
/// liveliest. Worked out in centimetres, written in the scene's metres.
/// </summary>
internal static class CameraPathFile
{
    public static byte[] Write(BladeShape shape, BladeLine line)
    {
        var init = Math.Clamp(shape.Total * 0.32f, 14, 42);
        return JsonText.Write(w =>
        {
            w.WriteStartObject();
            w.WriteStartObject("camera_point");
            w.Number("init", ModelFrame.ToScene(init));
            w.Number("near_limit", ModelFrame.ToScene(5));
            w.Number("t_init", 0.22f);
            w.List3("top", ModelFrame.ToViewer(line.Top with { Y = 0 }));
            w.List3("middle", ModelFrame.ToViewer(line.Middle with { Y = 0 }));
            w.List3("bottom", ModelFrame.ToViewer(line.Bottom with { Y = 0 }));
            w.WriteEndObject();
            w.WriteEndObject();
        });
    }
}
