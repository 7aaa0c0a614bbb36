using System.Buffers.Binary;
using System.Text;

namespace Engine.Window.Native;

/// <summary>
/// Reads the full symbol table (.symtab, not only the exported .dynsym) of a 64-bit little-endian ELF file, so
/// that functions a shared library keeps to itself can still be found by name. Used for the window library's
/// built-in GLFW, whose functions are linked in but not exported.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTableType = 2; // SHT_SYMTAB
    private const int SymbolSize = 24;     // sizeof(Elf64_Sym)

    /// <summary>
    /// The file offsets (st_value) of <paramref name="names"/>, in the same order; false when the file is not a
    /// 64-bit little-endian ELF, has no symbol table, or lacks one of the names.
    /// </summary>
    public static bool TryFind(string path, IReadOnlyList<string> names, out ulong[] values)
    {
        values = new ulong[names.Count];
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        var span = file.AsSpan();
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F'
            || span[4] != 2 || span[5] != 1)
        {
            return false;
        }

        var sectionOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var found = 0;
        for (var i = 0; i < sectionCount && found < names.Count; i++)
        {
            var header = Slice(span, sectionOffset + (long)i * sectionSize, 64);
            if (header.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableType)
            {
                continue;
            }

            var symbols = Slice(span, (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]),
                (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var stringHeader = Slice(span, sectionOffset + (long)link * sectionSize, 64);
            if (symbols.IsEmpty || stringHeader.IsEmpty)
            {
                continue;
            }

            var strings = Slice(span, (long)BinaryPrimitives.ReadUInt64LittleEndian(stringHeader[0x18..]),
                (long)BinaryPrimitives.ReadUInt64LittleEndian(stringHeader[0x20..]));
            for (var s = 0; s + SymbolSize <= symbols.Length; s += SymbolSize)
            {
                var symbol = symbols.Slice(s, SymbolSize);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0 || nameAt >= strings.Length)
                {
                    continue;
                }

                var rest = strings[nameAt..];
                var end = rest.IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                for (var n = 0; n < names.Count; n++)
                {
                    if (values[n] == 0 && name == names[n])
                    {
                        values[n] = value;
                        found++;
                    }
                }
            }
        }

        return found == names.Count;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, long offset, long length) =>
        offset < 0 || length < 0 || offset + length > span.Length ? ReadOnlySpan<byte>.Empty : span.Slice((int)offset, (int)length);
}
