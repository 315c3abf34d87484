using System.Reflection;

namespace KagemiApp;

/// <summary>
/// Member order for the JSON we write. The serializer's own order puts a derived record's fields
/// before its base's; files and requests need the base fields first, each type in the order its
/// fields are declared, so that the text is stable and matches the record tables.
/// </summary>
internal static class DeclarationOrder
{
    public static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type?.BaseType; t != null; t = t.BaseType) depth++;
        return depth;
    }

    /// <summary>Fields of a type, base type first, each type's in declaration order.</summary>
    public static IEnumerable<FieldInfo> InstanceFields(Type type) =>
        HierarchyBaseFirst(type).SelectMany(t => t
            .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken));

    /// <summary>Sort key of a member: how deep its declaring type sits, then its place in that type.</summary>
    public static (int Depth, int Token) KeyOf(MemberInfo? member) =>
        member == null ? (int.MaxValue, int.MaxValue) : (Depth(member.DeclaringType), member.MetadataToken);

    private static IEnumerable<Type> HierarchyBaseFirst(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Push(t);
        return chain;
    }
}
