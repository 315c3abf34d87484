using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// The sword resting on its stand, seen whole from above with its tip at the top of the screen, the
/// raking light kept on the middle of the blade: the still pictures of every sword that the
/// screenshot run takes. It reads the scene only through <see cref="InGame"/>, as the modes do.
/// </summary>
public sealed class StandMode : InGameBehaviour
{
    /// <summary>How much of the screen's height the whole sword takes.</summary>
    private const float Fill = 0.86f;

    /// <summary>How far the raking light stands from the middle of the blade, along its beam.</summary>
    private const float RakingDistance = 0.55f;

    /// <summary>Farther for a close look, whose glint would otherwise wash out the whole picture.</summary>
    private const float CloseRakingDistance = 1.6f;

    /// <summary>
    /// The touch light's share in a close look: the white hardened zone takes its light diffusely, so at
    /// full strength it would glow white all over instead of flashing as the raking light crosses it.
    /// </summary>
    private const float CloseTouchLight = 0.2f;

    /// <summary>How high the touch light hangs over the blade: a soft highlight, not a pool of light on the cloth.</summary>
    private const float TouchLightHeight = 0.3f;

    private Bounds sword;

    private GameObject? model;
    private Vector3? rakingTarget;

    public void Load()
    {
        if (InGame.CurrentModel is not { } shown || InGame.CurrentCamera is not { } camera) return;
        model = shown;
        sword = WorldBounds(shown);
        Frame(camera, sword, 0.5f, sword.Size.Z / Fill, shown);
        // The rests hold the blade near its base and two thirds up, under it wherever its curve takes it.
        var rests = GameObject.FindGlobal("Stand")?.Transform.Children ?? [];
        for (var i = 0; i < rests.Count; i++)
        {
            var z = sword.Max.Z * (rests.Count == 1 ? 0.4f : 0.08f + 0.56f * i / (rests.Count - 1));
            rests[i].Position = rests[i].Position with { X = CentreX(shown, z) ?? rests[i].Position.X, Z = z };
        }
    }

    public void Unload() { }

    public void OnFrame() { }

    // After the light file has turned the lights: they are put where their beams meet the blade.
    public void OnLateFrame()
    {
        if (sword.Size == Vector3.Zero) return;
        var middle = rakingTarget ?? sword.Center with { Y = sword.Max.Y };
        if (InGame.MoveLight is { } raking)
            raking.Transform.Position = middle - raking.Transform.Forward * (rakingTarget == null ? RakingDistance : CloseRakingDistance);
        if (InGame.TouchMoveLight is { } touch)
        {
            var z = sword.Min.Z + sword.Size.Z * 0.62f;
            touch.Transform.Position = new Vector3(model == null ? sword.Center.X : CentreX(model, z) ?? sword.Center.X, sword.Max.Y + TouchLightHeight, z);
        }
    }

    public void OnTutorial(bool open) { }

    public void OnWindow(bool open) { }

    /// <summary>
    /// Puts the camera straight above the point <paramref name="along"/> (0 the tang's end, 1 the tip)
    /// of the sword, high enough that <paramref name="span"/> metres of it fill the screen's height.
    /// </summary>
    public static void Frame(Camera camera, Bounds sword, float along, float span, GameObject? model = null)
    {
        var z = sword.Min.Z + sword.Size.Z * along;
        var x = model == null ? sword.Center.X : CentreX(model, z) ?? sword.Center.X;
        var target = new Vector3(x, sword.Max.Y, z);
        var height = span / 2 / MathF.Tan(camera.FieldOfView * MathF.PI / 360);
        camera.Transform.Position = target + new Vector3(0, height, 0);
        // Looking down with the tip toward the top of the screen.
        camera.Transform.Rotation = QuaternionMath.FromEulerDegrees(new Vector3(90, 0, 0));
    }

    /// <summary>
    /// A close look at the blade at <paramref name="along"/> of the blade proper (0 the back notch,
    /// 1 the tip): the camera pitched <paramref name="pitch"/> degrees down from the tang's side, the
    /// raking light where the polished steel mirrors it into the camera, so the temper line shows in its glint.
    /// </summary>
    public void CloseUp(float along, float span, float pitch)
    {
        if (model == null || InGame.CurrentCamera is not { } camera) return;
        var z = sword.Max.Z * along;
        var target = new Vector3(CentreX(model, z) ?? sword.Center.X, sword.Max.Y, z);
        var p = pitch * MathF.PI / 180;
        var distance = span / 2 / MathF.Tan(camera.FieldOfView * MathF.PI / 360);
        camera.Transform.Position = target + new Vector3(0, MathF.Sin(p), -MathF.Cos(p)) * distance;
        camera.Transform.Rotation = QuaternionMath.FromEulerDegrees(new Vector3(pitch, 0, 0));
        rakingTarget = target;
        if (InGame.MoveLight is { } raking) raking.Transform.Rotation = QuaternionMath.FromEulerDegrees(new Vector3(pitch, 180, 0));
        if (InGame.TouchMoveLight?.GetComponent<Light>() is { } touch) touch.Intensity *= CloseTouchLight;
    }

    /// <summary>The middle of the model's cross-section at <paramref name="z"/> (world), or none where it has none.</summary>
    public static float? CentreX(GameObject model, float z)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is not { } mesh) continue;
            var world = r.Transform.LocalToWorld;
            foreach (var p in mesh.Positions)
            {
                var w = Vector3.Transform(p, world);
                if (MathF.Abs(w.Z - z) > 0.004f) continue;
                min = MathF.Min(min, w.X);
                max = MathF.Max(max, w.X);
            }
        }
        return min <= max ? (min + max) / 2 : null;
    }

    /// <summary>The box around everything a model draws, in world units.</summary>
    public static Bounds WorldBounds(GameObject model)
    {
        Bounds? all = null;
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is not { } mesh) continue;
            var world = r.Transform.LocalToWorld;
            var b = mesh.Bounds;
            for (var i = 0; i < 8; i++)
                corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z), world);
            var box = Bounds.Of(corners);
            all = all?.Encapsulate(box) ?? box;
        }
        return all ?? default;
    }
}
