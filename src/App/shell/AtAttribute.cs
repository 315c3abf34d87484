namespace KagemiApp;

/// <summary>
/// Marks a page member that lives in the layout at a slash path below its page group. The member's
/// type names what is taken from that object: a component of that type, or the object itself.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AtAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}
