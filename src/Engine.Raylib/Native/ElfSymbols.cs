/*
 * Finds symbol values by following the file's own tables: the header locates the section headers,
 * the first symbol table section holds the records, and the section it links to holds their names.
 * Read checks and picks the sections, Find matches the names, and ReadAt answers a range outside
 * the file with an empty array. Null means the file cannot be read this way; names that are not
 * found are just absent from the result, so callers must check for each.
 */
using System.Buffers.Binary;
using System.Text;

namespace Marrowdice.Engine.Raylib.Native;

/// <summary>Reads the values of named symbols from the full symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>The value of each name found (an offset in the file's address space); none when the file is not such an ELF file.</summary>
    public static Dictionary<string, ulong>? Read(string path, IReadOnlyCollection<string> names)
    {
        using var file = File.OpenRead(path);
        var header = ReadAt(file, 0, 64);
        if (header.Length < 64 || !header.AsSpan(0, 4).SequenceEqual("\u007fELF"u8) || header[4] != 2 || header[5] != 1) return null;
        var sectionsAt = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(0x28));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        // A section table that runs past the end of the file comes back empty, so the loop makes
        // no turn and the result is an empty dictionary, not null.
        var sections = ReadAt(file, sectionsAt, count * SectionHeaderSize);
        for (var i = 0; i < count && (i + 1) * SectionHeaderSize <= sections.Length; i++)
        {
            var section = sections.AsSpan(i * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            var link = BinaryPrimitives.ReadInt32LittleEndian(section[0x28..]);
            if (link < 0 || link >= count) return null;
            var strings = sections.AsSpan(link * SectionHeaderSize, SectionHeaderSize);
            return Find(ReadSection(file, section), ReadSection(file, strings), names);
        }
        return new Dictionary<string, ulong>();
    }

    private static Dictionary<string, ulong> Find(byte[] symbols, byte[] strings, IReadOnlyCollection<string> names)
    {
        var wanted = names.ToDictionary(n => n, Encoding.ASCII.GetBytes);
        var found = new Dictionary<string, ulong>();
        // Stops once each wanted name has a value; until then a later symbol of the same name
        // replaces the earlier value.
        for (var at = 0; at + SymbolSize <= symbols.Length && found.Count < wanted.Count; at += SymbolSize)
        {
            var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbols.AsSpan(at));
            if (nameAt >= strings.Length) continue;
            var rest = strings.AsSpan(nameAt);
            // With no closing zero IndexOf gives -1, which becomes an empty name instead of a
            // slice that throws.
            var name = rest[..Math.Max(0, rest.IndexOf((byte)0))];
            foreach (var (text, bytes) in wanted)
                if (name.SequenceEqual(bytes)) found[text] = BinaryPrimitives.ReadUInt64LittleEndian(symbols.AsSpan(at + 8));
        }
        return found;
    }

    private static byte[] ReadSection(FileStream file, ReadOnlySpan<byte> header) =>
        ReadAt(file, BinaryPrimitives.ReadInt64LittleEndian(header[0x18..]), (int)BinaryPrimitives.ReadInt64LittleEndian(header[0x20..]));

    private static byte[] ReadAt(FileStream file, long offset, int length)
    {
        if (offset < 0 || length < 0 || offset + length > file.Length) return [];
        var bytes = new byte[length];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}
