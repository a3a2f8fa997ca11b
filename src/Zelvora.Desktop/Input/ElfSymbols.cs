/*
 * Finds function offsets by walking a library file's section headers, then the entries of each
 * symbol table, taking each entry's name from the string table its header links to.
 * ToolkitCallbacks adds these offsets to the load address to call functions the library does not
 * export. A file that is not 64-bit little-endian ELF gives an empty result, while a table
 * reaching past the end of the file throws InvalidDataException, which
 * ToolkitCallbacks.Unreachable counts as a reason to fall back.
 */
using System.Buffers.Binary;
using System.Text;

namespace Zelvora.Desktop.Input;

/// <summary>Reads the addresses of named functions from the symbol table of a 64-bit little-endian ELF shared library.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2, DynamicSymbols = 11;

    /// <summary>The value (offset from the load address) of each name found; names the file does not define are left out.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        var elf = File.ReadAllBytes(path);
        // "\x7FELF", 64-bit, little-endian.
        if (elf.Length < 64 || BinaryPrimitives.ReadUInt32BigEndian(elf) != 0x7F454C46 || elf[4] != 2 || elf[5] != 1) return found;
        var span = elf.AsSpan();
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = new HashSet<string>(names);
        for (int s = 0; s < sectionCount; s++)
        {
            var header = Slice(span, sectionsAt + (ulong)(s * sectionSize), 64);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
            if (type is not (SymbolTable or DynamicSymbols)) continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            ulong entry = BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            var strings = Slice(span, sectionsAt + (ulong)(link * sectionSize), 64);
            ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            ulong stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            var names2 = Slice(span, stringsAt, stringsSize);
            // The test for 24, the bytes read per symbol, also keeps an entry size of 0 from
            // looping forever. With size 48 and entry 24 the loop reads at 0 and 24, then stops,
            // as 48 + 24 exceeds 48.
            for (ulong at = 0; entry >= 24 && at + entry <= size; at += entry)
            {
                var symbol = Slice(span, offset + at, 24);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Functions only (type 2), defined in this file (a section index other than 0).
                if ((symbol[4] & 0xF) != 2 || value == 0 || BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) == 0) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= names2.Length) continue;
                int end = names2[nameAt..].IndexOf((byte)0);
                if (end < 0) continue;
                var name = Encoding.ASCII.GetString(names2.Slice(nameAt, end));
                // Both kinds of table can hold the same name; the first value met is kept.
                if (wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, ulong at, ulong length)
    {
        // Subtracting after the first test avoids the wrap-around that at + length could have.
        // Past both tests the two values are within the span's length, so the casts to int lose
        // nothing.
        if (at > (ulong)span.Length || length > (ulong)span.Length - at) throw new InvalidDataException("The ELF file's tables point outside it.");
        return span.Slice((int)at, (int)length);
    }
}
