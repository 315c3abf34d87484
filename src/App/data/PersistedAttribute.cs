namespace KagemiApp;

/// <summary>
/// Marks a field that a store writes to its file and reads back. Only marked fields travel:
/// the stores' public properties are views onto these fields and must not show up in the file.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class PersistedAttribute : Attribute
{
}
