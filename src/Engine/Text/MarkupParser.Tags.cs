/*
 * Reads the text between '<' and '>' and turns it into changes of the parser's style state.
 * TryApply takes opening and single tags and passes names after a '/' to TryClose; false from
 * either means the tag is not understood. Bold and underline are depth counters, while sizes,
 * colors, marks, links and margins are stacks that an opening tag pushes and a closing tag pops.
 * Values are read before any state changes, so a refused tag leaves nothing behind. Classify runs
 * these same methods on a scratch parser, so a tag accepted here also counts as known in Contain.
 */
using System.Globalization;

namespace Kagemi.Engine;

internal sealed partial class MarkupParser
{
    /// <summary>Applies the tag between '&lt;' and '&gt;'; false leaves it to be shown as written.</summary>
    private bool TryApply(ReadOnlySpan<char> tag)
    {
        // "a < b" is a comparison, not a tag.
        if (tag.Length == 0 || char.IsWhiteSpace(tag[0])) return false;
        if (tag[0] == '/') return TryClose(tag[1..].Trim());
        // Only the first '=' splits the tag, so link=a=b keeps "a=b" as its value.
        var eq = tag.IndexOf('=');
        var name = (eq < 0 ? tag : tag[..eq]).Trim();
        // Names without a value match only in here: "size" alone and "b=1" are both refused.
        if (eq < 0)
        {
            if (Is(name, "b")) { boldDepth++; return true; }
            if (Is(name, "u")) { underlineDepth++; return true; }
            if (Is(name, "noparse")) { noParse = true; return true; }
            if (Is(name, "br") || (name.EndsWith("/") && Is(name[..^1].TrimEnd(), "br")))
            {
                AddCharacter('\n');
                return true;
            }
            return false;
        }
        var value = Unquote(tag[(eq + 1)..].Trim());
        if (Is(name, "size"))
        {
            if (!TryReadSize(value, out var size)) return false;
            sizes.Add(size);
            return true;
        }
        if (Is(name, "color") || Is(name, "mark"))
        {
            if (!Color.TryParseHex(value.ToString(), out var color)) return false;
            (Is(name, "color") ? colors : marks).Add(color);
            return true;
        }
        if (Is(name, "link"))
        {
            links.Add(value.ToString());
            return true;
        }
        if (Is(name, "margin-left") || Is(name, "margin"))
        {
            if (!TryReadLength(value, out var margin)) return false;
            margins.Add(margin);
            return true;
        }
        if (IsSpriteTag(name))
        {
            // NumberStyles.None admits digits only, so a signed or spaced index is refused and a
            // negative one never reaches AddSprite.
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return false;
            AddSprite(index);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Ends the latest open tag of the same kind, whatever other kinds were opened since. True
    /// means the name is known, even when nothing was open.
    /// </summary>
    private bool TryClose(ReadOnlySpan<char> name)
    {
        // A closing tag with nothing open is dropped: it belongs to markup, not to the text.
        if (Is(name, "b")) boldDepth = Math.Max(0, boldDepth - 1);
        else if (Is(name, "u")) underlineDepth = Math.Max(0, underlineDepth - 1);
        else if (Is(name, "size")) Pop(sizes);
        else if (Is(name, "color")) Pop(colors);
        else if (Is(name, "mark")) Pop(marks);
        else if (Is(name, "link")) Pop(links);
        else if (Is(name, "margin") || Is(name, "margin-left")) Pop(margins);
        else return false;
        return true;
    }

    private static void Pop<T>(List<T> stack)
    {
        if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
    }

    private static bool Is(ReadOnlySpan<char> name, string tag) => name.Equals(tag, StringComparison.OrdinalIgnoreCase);

    // "sprite=N" and "sprite index=N".
    private static bool IsSpriteTag(ReadOnlySpan<char> name)
    {
        if (!name.StartsWith("sprite", StringComparison.OrdinalIgnoreCase)) return false;
        var rest = name["sprite".Length..];
        return rest.Length == 0 || (char.IsWhiteSpace(rest[0]) && Is(rest.Trim(), "index"));
    }

    /// <summary>
    /// The length check keeps a lone quote from pairing with itself, where the slice would throw.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>"75%" and "1.5em" of the element's size, "+4" and "-4" from it, "40" and "40px" as they stand.</summary>
    private bool TryReadSize(ReadOnlySpan<char> v, out float size)
    {
        // With format.Size 40, "75%" gives 30, "+4" gives 44 and "-50" is refused as below zero.
        // Nested sizes do not compound, and the suffix is tested before the sign, so "+50%" means
        // 20.
        size = 0;
        if (v.EndsWith("%"))
        {
            if (!TryNumber(v[..^1], out var percent)) return false;
            size = format.Size * percent / 100f;
        }
        else if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryNumber(v[..^2], out var ems)) return false;
            size = format.Size * ems;
        }
        else if (v.Length > 0 && v[0] is '+' or '-')
        {
            if (!TryNumber(v, out var delta)) return false;
            size = format.Size + delta;
        }
        else if (!TryNumber(v.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? v[..^2] : v, out size)) return false;
        return size >= 0;
    }

    /// <summary>"1.67em" of the size in force, "40" and "40px" in canvas units.</summary>
    private bool TryReadLength(ReadOnlySpan<char> v, out float length)
    {
        if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            var ok = TryNumber(v[..^2], out var ems);
            // Stored as a plain number, so a later size tag does not alter this margin.
            length = ems * Size;
            return ok;
        }
        return TryNumber(v.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? v[..^2] : v, out length);
    }

    /// <summary>
    /// The invariant culture keeps '.' as the decimal point on every system; the finite check
    /// refuses "NaN" and "Infinity".
    /// </summary>
    private static bool TryNumber(ReadOnlySpan<char> v, out float n) =>
        float.TryParse(v.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out n) && float.IsFinite(n);
}
