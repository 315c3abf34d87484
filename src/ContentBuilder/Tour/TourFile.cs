/*
 * Serialises the tour as JSON, with one "masterData" entry per step in list order. For each step,
 * Write asks TourPlan for a pose in the blade's own frame, converts it through ModelFrame and
 * stores the numbers as texts through JsonText. A step's one-based place in the list is both its
 * id and the number in its picture and narration names, so reordering the steps also changes which
 * files they refer to.
 */
using KagemiContent.Blade;
using KagemiContent.Build;
using KagemiContent.Exhibition;

namespace KagemiContent.Tour;

/// <summary>
/// "{asset}/Navi/i18n/ja/dataset": the node file. Every node has its three sections and every transition
/// its three targets; positions and rotations are texts of three numbers; pictures and narration are
/// named "image_NN" and "voice_NN", loaded beside the file. Positions are in the scene's metres.
/// </summary>
internal static class TourFile
{
    /// <summary>Sine in-out: 1 + 4 × family 3 (Sine) + variant 2 (InOut).</summary>
    public const int SineInOut = 15;

    /// <summary>
    /// Pads to at least two digits: step 3 gives "image_03", step 100 gives "image_100".
    /// </summary>
    public static string ImageName(int step) => $"image_{step:00}";
    public static string VoiceName(int step) => $"voice_{step:00}";

    public static byte[] Write(BladeShape shape, IReadOnlyList<TourStep> steps) => JsonText.Write(w =>
    {
        w.WriteStartObject();
        w.WriteStartArray("masterData");
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            var id = i + 1;
            var pose = TourPlan.PoseOf(step.Feature, shape);
            w.WriteStartObject();
            w.WriteNumber("id", id);

            w.WriteStartObject("action");
            var explore = step.Feature == TourFeature.Explore;
            w.WriteNumber("type", explore ? 1 : 0);
            w.WriteStartObject("collision");
            var zone = TourPlan.ExploreZone(shape);
            var (min, max) = ModelFrame.ToViewer(zone.Min, zone.Max);
            // Only the explore step has a zone; the others keep both keys with empty texts, so
            // that all nodes have the same shape.
            w.WriteString("min", explore ? JsonText.Triple(min) : "");
            w.WriteString("max", explore ? JsonText.Triple(max) : "");
            w.WriteEndObject();
            w.WriteEndObject();

            w.WriteStartObject("transition");
            w.WriteNumber("easing", SineInOut);
            w.WriteNumber("duration", i == 0 ? 1.5 : 2.2);
            Pose(w, "camera", JsonText.Triple(ModelFrame.ToViewer(pose.CameraPosition)), JsonText.Triple(ModelFrame.ToViewerEuler(pose.CameraRotation)));
            Pose(w, "light", JsonText.Triple(ModelFrame.ToViewer(pose.LightPosition)), "");
            // The sword stays at the origin and only turns: its rotation is zero except in the
            // pose for Ura, which is 180 degrees about z before conversion.
            Pose(w, "model", "0,0,0", JsonText.Triple(ModelFrame.ToViewerEuler(pose.ModelRotation)));
            w.WriteEndObject();

            w.WriteStartObject("view");
            w.WriteString("image", ImageName(id));
            w.WriteString("audio", VoiceName(id));
            w.WriteString("text", step.Text.Text);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>
    /// Writes a named property, so the writer must be inside an open object.
    /// </summary>
    private static void Pose(System.Text.Json.Utf8JsonWriter w, string name, string position, string rotation)
    {
        w.WriteStartObject(name);
        w.WriteString("position", position);
        w.WriteString("rotation", rotation);
        w.WriteEndObject();
    }
}
