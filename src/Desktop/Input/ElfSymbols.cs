/*
 * Loads the whole file into memory and walks its section headers; for each symbol table it follows
 * the link to the matching string table and compares the entries' names with those wanted. Find
 * does the walk and takes each table through Slice, which turns a range past the file's end into
 * an empty span. GlfwMouseHook subtracts one of the offsets from an export's address to get the
 * library's base, then adds another to reach a function that is not exported.
 */
using System.Buffers.Binary;
using System.Text;

namespace CoinTower.Desktop.Input;

/// <summary>Reads the offsets of named symbols from a 64-bit little-endian ELF file's full symbol table (.symtab).</summary>
internal static class ElfSymbols
{
    private const int SymbolTableType = 2;
    private const int SymbolSize = 24;

    /// <summary>
    /// The offsets (from the library's load address) of <paramref name="names"/>, in their order; null when the file
    /// is not such an ELF file, has no symbol table, or lacks one of them.
    /// </summary>
    public static ulong[]? Find(string path, params string[] names)
    {
        // Read errors are not turned into null here: they reach the caller, and TryInstall catches
        // them.
        var file = File.ReadAllBytes(path);
        var span = file.AsSpan();
        if (span.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1) return null;
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = new byte[names.Length][];
        for (int i = 0; i < names.Length; i++) wanted[i] = Encoding.ASCII.GetBytes(names[i]);
        var found = new ulong[names.Length];
        int left = names.Length;
        for (int s = 0; s < sectionCount; s++)
        {
            var section = Slice(span, sectionsAt + (long)s * sectionSize, 64);
            if (section.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableType) continue;
            // A symbol table's link field is the index of the section holding its names; bytes 24
            // and 32 of a section header give the offset and size of its data.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            var symbols = Slice(span, (long)BinaryPrimitives.ReadUInt64LittleEndian(section[24..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(section[32..]));
            var stringSection = Slice(span, sectionsAt + (long)link * sectionSize, 64);
            if (stringSection.IsEmpty) return null;
            var strings = Slice(span, (long)BinaryPrimitives.ReadUInt64LittleEndian(stringSection[24..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(stringSection[32..]));
            for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.Slice(at, SymbolSize);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Zero marks an undefined symbol, and also an empty slot in found, so such a value
                // must not be stored.
                if (value == 0 || nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = rest[..end];
                for (int i = 0; i < names.Length; i++)
                {
                    // The first match for a name wins, so left drops once per slot and reaches 0
                    // only when all are filled.
                    if (found[i] != 0 || !name.SequenceEqual(wanted[i])) continue;
                    found[i] = value;
                    left--;
                }
                if (left == 0) return found;
            }
        }
        return null;
    }

    /// <summary>
    /// For example, 64 bytes at 1000 in a 1050-byte file end at 1064, so the result is empty.
    /// </summary>
    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, long start, long length) =>
        start < 0 || length < 0 || start + length > file.Length ? ReadOnlySpan<byte>.Empty : file.Slice((int)start, (int)length);
}
