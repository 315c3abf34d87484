using Kagemi.Engine;

namespace KagemiApp;

/// <summary>
/// The scene object an effect runs on, named after its element so that a new effect on the same
/// element ends the old one. Living apart from the element, it goes on while the element's panel is hidden.
/// </summary>
internal static class UIEffectObject
{
    public static T Create<T>(string kind, object? element) where T : Component, new()
    {
        var name = End(kind, element);
        return new GameObject(name).AddComponent<T>();
    }

    /// <summary>Ends the effect of <paramref name="kind"/> running on <paramref name="element"/>, if any; returns its object's name.</summary>
    public static string End(string kind, object? element)
    {
        var name = element == null ? "" : $"{kind}({element.GetHashCode()})";
        if (name.Length > 0)
            while (GameObject.FindGlobal("/" + name) is { } running) GameObject.DestroyImmediate(running);
        return name;
    }
}
