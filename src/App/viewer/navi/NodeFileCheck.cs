namespace KagemiApp.NaviMode;

/// <summary>
/// Whether a tour can run from its first step to its end before any of it is shown: a step with a
/// part missing, a text that is not three numbers, a picture the content does not have, or a step
/// with no way on would otherwise leave the visitor stuck part way.
/// </summary>
public static class NodeFileCheck
{
    /// <param name="hasAsset">Whether the content has the asset of that name beside the node file.</param>
    public static bool CanRun(NodeDatabase? db, Func<string, bool> hasAsset)
    {
        if (db?.masterData is not { Count: > 0 } nodes) return false;
        foreach (var node in nodes)
        {
            if (node is not { action: { } action, transition: { } transition, view: { } view }) return false;
            if (!Enum.IsDefined(action.type) || !action.collision.IsReadable) return false;
            if (!transition.camera.IsReadable || !transition.light.IsReadable || !transition.model.IsReadable || !float.IsFinite(transition.duration)) return false;
            // Without a text there is no 次へ: only the zone leads on.
            if (string.IsNullOrEmpty(view.text) && action.type != NodeAction.Type.Camera) return false;
            // Narration that is missing leaves the step silent; its text says the same.
            if (!string.IsNullOrEmpty(view.image) && !hasAsset(view.image)) return false;
        }
        return true;
    }
}
