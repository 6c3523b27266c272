using System.Buffers.Binary;

namespace Tower.Desktop.Window;

/// <summary>Reads the values of named symbols from a 64-bit little-endian ELF library's symbol table
/// (".symtab", which also lists the functions a library does not export).</summary>
public static class ElfSymbols
{
    const int SymbolTable = 2;

    /// <summary>The value of each of the names found; a name the table lacks is left out.</summary>
    public static Dictionary<string, ulong> Read(string file, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var elf = File.ReadAllBytes(file);
        var span = elf.AsSpan();
        if (elf.Length < 64 || span[0] != 0x7f || span[1] != 'E' || span[2] != 'L' || span[3] != 'F' || span[4] != 2 || span[5] != 1)
            throw new InvalidDataException($"{file} is no 64-bit little-endian ELF file");
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = new HashSet<string>(names);
        for (int s = 0; s < sectionCount; s++)
        {
            var section = Slice(elf, sectionsAt + (long)s * sectionSize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            long at = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[24..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[32..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            var strings = Slice(elf, sectionsAt + (long)link * sectionSize, 64);
            long stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]);
            for (long e = 0; e + 24 <= size; e += 24)
            {
                var symbol = Slice(elf, at + e, 24);
                long nameAt = stringsAt + BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0 || nameAt >= elf.Length) continue;
                int end = Array.IndexOf(elf, (byte)0, (int)nameAt);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(elf, (int)nameAt, end - (int)nameAt);
                if (wanted.Contains(name)) found[name] = value;
            }
        }
        return found;
    }

    static ReadOnlySpan<byte> Slice(byte[] elf, long at, int length)
    {
        if (at < 0 || at + length > elf.Length) throw new InvalidDataException("an ELF header points past the file's end");
        return elf.AsSpan((int)at, length);
    }
}
