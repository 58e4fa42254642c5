/*
 * Looks functions up by name in a library file on disk, without loading it. The public Find opens
 * the file and turns the exceptions that damaged contents raise into null; the private one checks
 * the header, walks the section headers to the first symbol table and loads it with its linked
 * string table. Look then matches the symbols' names against the wanted ones. Every read goes
 * through Read, which checks the range against the file's length, and no state is kept between
 * calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace OrbitArena.Desktop.Platform;

/// <summary>
/// Reads the addresses of named functions from the full symbol table of a 64-bit little-endian ELF shared library
/// (the table a build keeps unless it was stripped), including the ones it does not export.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTableSection = 2;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;

    /// <summary>
    /// The address of each of <paramref name="names"/> relative to where the library is loaded, 0 for a name it lacks;
    /// null when the file is not such a library, has no symbol table, or is damaged.
    /// </summary>
    public static ulong[]? Find(string path, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        // Opened outside the try, so a missing or unreadable file reaches the caller as an
        // exception, not as null.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            return Find(file, names);
        }
        catch (Exception ex) when (ex is EndOfStreamException or ArgumentOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    private static ulong[]? Find(FileStream file, string[] names)
    {
        var header = Read(file, 0, 64);
        bool elf64LittleEndian = header[0] == 0x7F && header[1] == (byte)'E' && header[2] == (byte)'L' && header[3] == (byte)'F'
            && header[4] == 2 && header[5] == 1;
        if (!elf64LittleEndian)
        {
            return null;
        }

        long sectionTable = checked((long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28)));
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        if (entrySize < SectionHeaderSize || count == 0)
        {
            return null;
        }

        // Headers are entrySize bytes apart, which may exceed the 64 bytes used of each: with
        // entrySize 72, section 2 starts at byte 144.
        var sections = Read(file, sectionTable, checked(entrySize * count));
        for (int i = 0; i < count; i++)
        {
            var section = sections.AsSpan(i * entrySize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableSection)
            {
                continue;
            }

            // The symbol table's header holds the index of the section with its names, so it must
            // lie below count.
            int strings = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            if (strings >= count)
            {
                return null;
            }

            var stringSection = sections.AsSpan(strings * entrySize, SectionHeaderSize);
            var table = Read(file, Offset(section), Size(section));
            var text = Read(file, Offset(stringSection), Size(stringSection));
            return Look(table, text, names);
        }

        return null;
    }

    private static ulong[] Look(byte[] table, byte[] text, string[] names)
    {
        var wanted = names.Select(Encoding.ASCII.GetBytes).ToArray();
        var found = new ulong[names.Length];
        // A trailing partial entry is ignored: 50 bytes give symbols at 0 and 24, and the last 2
        // bytes are skipped.
        for (int at = 0; at + SymbolSize <= table.Length; at += SymbolSize)
        {
            var symbol = table.AsSpan(at, SymbolSize);
            int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            // Offset 0 means a nameless symbol; an offset above int.MaxValue turns negative in the
            // cast and is skipped too.
            if (name <= 0 || name >= text.Length)
            {
                continue;
            }

            var rest = text.AsSpan(name);
            int end = rest.IndexOf((byte)0);
            var symbolName = end < 0 ? rest : rest[..end];
            for (int n = 0; n < wanted.Length; n++)
            {
                // The first nonzero address wins. An entry with address 0, such as an undefined
                // symbol, leaves the slot open for a later one. The loop runs on after a match, so
                // a name asked for twice fills both slots.
                if (found[n] == 0 && symbolName.SequenceEqual(wanted[n]))
                {
                    found[n] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                }
            }
        }

        return found;
    }

    private static long Offset(ReadOnlySpan<byte> section) => checked((long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]));

    /// <summary>
    /// A size beyond int.MaxValue throws OverflowException, which Find answers with null.
    /// </summary>
    private static int Size(ReadOnlySpan<byte> section) => checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));

    private static byte[] Read(FileStream file, long offset, int length)
    {
        if (offset < 0 || length < 0 || offset + length > file.Length)
        {
            throw new EndOfStreamException();
        }

        var bytes = new byte[length];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}
