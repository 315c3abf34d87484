using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// The sword resting on its stand, seen whole from above with its tip at the top of the screen, the
/// raking light kept on the middle of the blade. It stands in for a mode until free and guided
/// viewing take over; it reads the scene only through <see cref="InGame"/>, as they will.
/// </summary>
public sealed class StandMode : InGameBehaviour
{
    /// <summary>How much of the screen's height the whole sword takes.</summary>
    private const float Fill = 0.86f;

    /// <summary>How far the raking light stands from the middle of the blade, along its beam.</summary>
    private const float RakingDistance = 0.55f;

    private Bounds sword;

    public void Load()
    {
        if (InGame.CurrentModel is not { } model || InGame.CurrentCamera is not { } camera) return;
        sword = WorldBounds(model);
        Frame(camera, sword, 0.5f, sword.Size.Z / Fill);
    }

    public void Unload() { }

    public void OnFrame() { }

    // After the light file has turned the lights: they are put where their beams meet the blade.
    public void OnLateFrame()
    {
        if (sword.Size == Vector3.Zero) return;
        var middle = sword.Center with { Y = sword.Max.Y };
        if (InGame.MoveLight is { } raking)
            raking.Transform.Position = middle - raking.Transform.Forward * RakingDistance;
        if (InGame.TouchMoveLight is { } touch)
            touch.Transform.Position = new Vector3(sword.Center.X, sword.Max.Y + 0.16f, sword.Min.Z + sword.Size.Z * 0.62f);
    }

    public void OnTutorial(bool open) { }

    public void OnWindow(bool open) { }

    /// <summary>
    /// Puts the camera straight above the point <paramref name="along"/> (0 the tang's end, 1 the tip)
    /// of the sword, high enough that <paramref name="span"/> metres of it fill the screen's height.
    /// </summary>
    public static void Frame(Camera camera, Bounds sword, float along, float span)
    {
        var target = new Vector3(sword.Center.X, sword.Max.Y, sword.Min.Z + sword.Size.Z * along);
        var height = span / 2 / MathF.Tan(camera.FieldOfView * MathF.PI / 360);
        camera.Transform.Position = target + new Vector3(0, height, 0);
        // Looking down with the tip toward the top of the screen.
        camera.Transform.Rotation = QuaternionMath.FromEulerDegrees(new Vector3(90, 0, 0));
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
