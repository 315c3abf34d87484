namespace Kagemi.Engine;

/// <summary>
/// The lighting programs a scene is likely to need next, made ready on frames that draw nothing, so
/// that switching a light on does not stall its first frame compiling. Likely next: the lights on now
/// with one switched-off light of the scene added, or put in place of one that is on, or of all of
/// them (lighting handed over to another light). Each is warmed for every kind of surface the
/// cameras draw now.
/// </summary>
internal sealed class ProgramWarmup
{
    private readonly Queue<(MeshDraw Draw, CameraView View, int[] Lights)> pending = new();
    // Kept between frames, as the plan is looked at on every drawn frame.
    private readonly List<int> on = new();
    private readonly Dictionary<PbrPrograms.Features, (MeshDraw, CameraView)> surfaces = new();
    private int? planned;

    /// <summary>How many programs were made ready ahead of their first use.</summary>
    public int Warmed { get; private set; }

    public bool Pending => pending.Count > 0;

    public void Clear()
    {
        pending.Clear();
        planned = null;
    }

    /// <summary>After a drawn frame: plans again when its lights or its kinds of surface changed.</summary>
    public void Plan(Scene3DFrame frame, Func<MeshDraw, PbrPrograms.Features?> featuresOf)
    {
        on.Clear();
        for (var i = 0; i < frame.Lights.Count && i < Scene3DRenderer.MaxLights; i++) on.Add((int)frame.Lights[i].Type);
        on.Sort();
        surfaces.Clear();
        foreach (var view in frame.Views)
            foreach (var d in view.Draws)
                if (featuresOf(d) is { } f) surfaces.TryAdd(f, (d, view));
        var signature = new HashCode();
        foreach (var t in on) signature.Add(t);
        foreach (var f in surfaces.Keys) signature.Add(f);
        signature.Add(Light.live.Count);
        if (signature.ToHashCode() == planned) return;
        planned = signature.ToHashCode();
        pending.Clear();
        var sets = new List<int[]>();
        // In the order the renderer gives the lights to their program: by type.
        void Add(int[] set)
        {
            Array.Sort(set);
            if (set.Length <= Scene3DRenderer.MaxLights && !sets.Any(s => s.SequenceEqual(set))) sets.Add(set);
        }
        foreach (var off in SwitchedOff().Distinct())
        {
            Add([.. on, off]);
            for (var i = 0; i < on.Count; i++) Add([.. on[..i], .. on[(i + 1)..], off]);
            Add([off]);
        }
        foreach (var set in sets)
            foreach (var (draw, view) in surfaces.Values) pending.Enqueue((draw, view, set));
    }

    /// <summary>The next program still to make, skipping those made meanwhile and those of surfaces gone; none when all are done.</summary>
    public (MeshDraw Draw, CameraView View, int[] Lights)? Next(Func<MeshDraw, int[], bool> made)
    {
        while (pending.TryDequeue(out var p))
        {
            if (!p.Draw.Renderer.IsActiveAndEnabled || made(p.Draw, p.Lights)) continue;
            Warmed++;
            return p;
        }
        return null;
    }

    private static IEnumerable<int> SwitchedOff()
    {
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.RootObjects)
                foreach (var t in root.Transform.Descendants().Prepend(root.Transform))
                    if (t.GameObject.GetComponent<Light>() is { IsActiveAndEnabled: false } l) yield return (int)l.Type;
    }
}
