using System.Numerics;

namespace Kagemi.Engine;

/// <summary>
/// Everything a reflection probe's capture is made from: the surfaces in its culling mask that
/// reflections show (<see cref="MeshRenderer.SeenByProbes"/>), with their placements and materials,
/// the lights, the ambient light, the first camera's background and sky, the probe's position and
/// resolution. Two equal sights make the same capture, so a scene built anew (a viewing's
/// environment cloned again) finds the capture its twin left. Meshes and pictures are compared by
/// identity, everything else by value; a kept sight holds no scene object, so the scene it came
/// from can go.
/// </summary>
public sealed class ProbeSight : IEquatable<ProbeSight>
{
    private readonly (Mesh Mesh, Matrix4x4 World, object Material)[] surfaces;
    private readonly object[] lights;

    public Vector3 Position { get; }
    public int Resolution { get; }
    public Vector3 Background { get; }
    private readonly int sky;
    public Vector3 Ambient { get; }

    private ProbeSight(ProbeDraw probe, Scene3DFrame frame, List<MeshDraw> draws)
    {
        Position = probe.Position;
        Resolution = probe.Resolution;
        Ambient = frame.Ambient;
        Background = frame.Views.Count > 0 ? frame.Views[0].Background : Vector3.Zero;
        sky = SkyOf(frame)?.Id ?? 0;
        surfaces = draws.Select(d => (d.Mesh, d.World, Look(d.Material))).ToArray();
        // By what they give, not by which object: the lights of a cloned scene are other objects.
        lights = frame.Lights.Select(l => (object)(l.Type, l.Position, l.Direction, l.Right, l.Up, l.Radiance, l.Range, l.SpotAngle, l.InnerSpotAngle, l.AreaSize)).ToArray();
    }

    /// <summary>Surroundings as the first camera sees them: its sky, where it has one, is mirrored too.</summary>
    public static Texture? SkyOf(Scene3DFrame frame) =>
        frame.Views.Count > 0 && frame.Views[0].Skybox is { IsDisposed: false } sky ? sky : null;

    /// <summary>The sight of <paramref name="probe"/> in this frame's scene; <paramref name="draws"/> gets what its capture draws, in order.</summary>
    public static ProbeSight Of(Scene3DFrame frame, ProbeDraw probe, List<MeshDraw> draws)
    {
        draws.Clear();
        foreach (var r in MeshRenderer.Active)
            if (r.SeenByProbes && (probe.Probe.CullingMask & (1 << r.GameObject.Layer)) != 0)
                draws.Add(new MeshDraw(r, r.Mesh!, r.Material ?? Scene3DFrame.DefaultMaterial, r.Transform.LocalToWorld, r.GameObject.Layer));
        return new ProbeSight(probe, frame, draws);
    }

    // A material's values as they stand now: a clone's material is another object with the same look.
    private static object Look(Material m) =>
        (m.BaseColorFactor, Id(m.BaseColorTexture), Id(m.NormalTexture), m.NormalScale, Id(m.MetallicRoughnessTexture), m.MetallicFactor, m.RoughnessFactor,
            Id(m.OcclusionTexture), m.OcclusionStrength, Id(m.EmissiveTexture), m.EmissiveFactor, m.DoubleSided, m.SpecularFactor);

    private static int Id(Texture? t) => t is { IsDisposed: false } ? t.Id : 0;

    public bool Equals(ProbeSight? other) =>
        other != null && Position == other.Position && Resolution == other.Resolution && Background == other.Background
        && sky == other.sky && Ambient == other.Ambient
        && surfaces.SequenceEqual(other.surfaces) && lights.SequenceEqual(other.lights);

    public override bool Equals(object? obj) => Equals(obj as ProbeSight);

    public override int GetHashCode() => HashCode.Combine(Position, Resolution, surfaces.Length, lights.Length);
}
