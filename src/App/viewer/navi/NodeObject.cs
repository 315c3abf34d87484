using System.Numerics;
using Kagemi.Engine;

namespace KagemiApp.NaviMode;

/// <summary>
/// A pose of the camera, the light or the sword. An empty text means "where the object is when the
/// step first runs"; once resolved the pose stays, so a step run again by 前へ returns to it.
/// </summary>
public sealed class NodeObject
{
    public string position = "";
    public string rotation = "";

    private bool initialized;

    public Vector3 Position { get; private set; }
    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    public NodeObject() { }

    /// <summary>The pose <paramref name="source"/> has now.</summary>
    public NodeObject(GameObject? source)
    {
        if (source == null) return;
        Position = source.Transform.Position;
        Rotation = source.Transform.Rotation;
        initialized = true;
    }

    public void Initialize(GameObject? source)
    {
        if (initialized) return;
        initialized = true;
        Position = string.IsNullOrWhiteSpace(position) ? source?.Transform.Position ?? Vector3.Zero : NodeVector.Parse(position);
        Rotation = string.IsNullOrWhiteSpace(rotation)
            ? source?.Transform.Rotation ?? Quaternion.Identity
            : QuaternionMath.FromEulerDegrees(NodeVector.Parse(rotation));
        position = rotation = "";
    }

    public bool Compare(NodeObject other) =>
        Vector3.DistanceSquared(Position, other.Position) < 1e-10f && Quaternion.Dot(Rotation, other.Rotation) > 0.999999f;

    /// <summary>Both texts read as three numbers or are empty.</summary>
    public bool IsReadable => NodeVector.TryParse(position, out _) && NodeVector.TryParse(rotation, out _);
}
