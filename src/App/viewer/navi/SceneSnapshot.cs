using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp.NaviMode;

/// <summary>
/// How the tour found the viewing scene: where the camera, the light and the sword were and which
/// lights and backgrounds were on. The tour puts it all back as it ends, so the mode that follows
/// starts from the sword on its stand, not from wherever the last step left it.
/// </summary>
public sealed class SceneSnapshot
{
    private readonly List<(GameObject Object, Vector3 Position, Quaternion Rotation)> poses = new();
    private readonly List<(GameObject Object, bool Active)> switches = new();

    public static SceneSnapshot Take()
    {
        var s = new SceneSnapshot();
        foreach (var o in new[] { InGame.CurrentCamera?.GameObject, InGame.CurrentLight?.GameObject, InGame.CurrentModel })
            if (o != null) s.poses.Add((o, o.Transform.Position, o.Transform.Rotation));
        foreach (var o in new[] { InGame.TouchMoveLight, InGame.MoveLight, InGame.BackgroundFront, InGame.BackgroundBack, InGame.TouchLightBaseFront, InGame.TouchLightBaseBack })
            if (o != null) s.switches.Add((o, o.ActiveSelf));
        return s;
    }

    public void Restore()
    {
        foreach (var (o, position, rotation) in poses)
        {
            if (o.IsDestroyed) continue;
            o.Transform.Position = position;
            o.Transform.Rotation = rotation;
        }
        foreach (var (o, active) in switches)
            if (!o.IsDestroyed) o.SetActive(active);
    }
}
