using System.Runtime.InteropServices;
using ELFSharp.ELF;
using ELFSharp.ELF.Sections;

namespace Kagemi.Engine;

/// <summary>
/// Finds functions a loaded shared library keeps to itself (local symbols, not exported) through
/// the symbol table of the very file the process mapped. Used for the window library's
/// statically linked parts, whose hooks raylib does not hand out.
/// </summary>
internal static class LoadedLibrarySymbols
{
    /// <summary>
    /// The addresses of <paramref name="names"/> inside the library that exports <paramref name="anchor"/>,
    /// or why they cannot be trusted. <paramref name="check"/> is a second export whose address
    /// must come out where the file says, so a wrong file or base is never used.
    /// </summary>
    public static IReadOnlyDictionary<string, IntPtr>? Find(IntPtr library, string anchor, string check, IReadOnlyList<string> names, out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return Fail(out why, "only 64-bit Linux is read");
        var anchorAt = NativeLibrary.GetExport(library, anchor);
        var checkAt = NativeLibrary.GetExport(library, check);
        var file = MappedFileOf(anchorAt);
        if (file == null) return Fail(out why, $"no mapped file holds {anchor}");
        if (!ELFReader.TryLoad(file, out IELF elf)) return Fail(out why, $"{file} is not an ELF file");
        using (elf)
        {
            if (elf.Class != Class.Bit64 || !elf.TryGetSection(".symtab", out ISection section) || section is not ISymbolTable table)
                return Fail(out why, $"{file} has no 64-bit symbol table");
            var wanted = new HashSet<string>(names) { anchor, check };
            var found = new Dictionary<string, SymbolEntry<ulong>>();
            foreach (var e in table.Entries)
                if (e is SymbolEntry<ulong> { Type: SymbolType.Function, Size: > 0 } s && wanted.Contains(s.Name) && !found.TryAdd(s.Name, s) && found[s.Name].Value != s.Value)
                    return Fail(out why, $"{s.Name} is defined twice in {file}");
            foreach (var n in wanted)
                if (!found.ContainsKey(n)) return Fail(out why, $"{file} has no function {n}");
            var bias = anchorAt - (nint)found[anchor].Value;
            if (bias + (nint)found[check].Value != checkAt) return Fail(out why, $"{check} is not where {file} puts it");
            return names.ToDictionary(n => n, n => bias + (nint)found[n].Value);
        }
    }

    private static IReadOnlyDictionary<string, IntPtr>? Fail(out string? why, string reason)
    {
        why = reason;
        return null;
    }

    /// <summary>The file whose mapping holds an address, from the process's own map.</summary>
    private static string? MappedFileOf(IntPtr address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var range = parts[0].Split('-');
            var start = Convert.ToUInt64(range[0], 16);
            var end = Convert.ToUInt64(range[1], 16);
            if (at >= start && at < end) return parts[5].StartsWith('/') ? parts[5].Trim() : null;
        }
        return null;
    }
}
