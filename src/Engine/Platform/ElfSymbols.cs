/*
 * Walks the section headers of an ELF image held in memory and, for each full symbol table, reads
 * its entries against the string table it links to. Find checks the file header first, since all
 * later offsets come from it. Ranges whose place the file itself gives go through Slice, which
 * turns one outside the file into a FormatException.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Platform;

/// <summary>
/// Reads symbol values from the full symbol table of a little-endian 64-bit ELF shared library. Used to reach
/// functions a library keeps internal (no dynamic export); a malformed file gives <see cref="FormatException"/>.
/// </summary>
public static class ElfSymbols
{
    private const int SectionSymbolTable = 2;

    /// <summary>The values of the named symbols that the file defines (names it lacks are absent).</summary>
    public static Dictionary<string, ulong> Find(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        // The 64 bytes are the whole ELF64 header, so the fixed-offset reads below stay in bounds.
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F')
            throw new FormatException("Not an ELF file.");
        if (file[4] != 2 || file[5] != 1) throw new FormatException("Only little-endian 64-bit ELF files are read.");
        var shoff = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        var shentsize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var shnum = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        // Larger entries are accepted: shentsize sets the stride, while only the first 64 bytes
        // are read.
        if (shentsize < 64) throw new FormatException($"Section header entries of {shentsize} bytes are too small.");
        for (var i = 0; i < shnum; i++)
        {
            var header = Slice(file, shoff + (ulong)i * shentsize, 64, "section header");
            // The dynamic symbol table has another type number and is passed over.
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SectionSymbolTable) continue;
            var offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var entsize = BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            if (entsize < 24) throw new FormatException($"Symbol entries of {entsize} bytes are too small.");
            // Checked before link is used to find a header; it is the index of the section holding
            // this table's names.
            if (link >= shnum) throw new FormatException($"The symbol table names string section {link} of {shnum}.");
            var strings = Slice(file, shoff + link * (ulong)shentsize, 64, "string section header");
            var strtab = Slice(file, BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]), "string table");
            var symbols = Slice(file, offset, size, "symbol table");
            // Steps by the file's own entry size but reads 24 bytes, and a shorter tail is
            // ignored: 72 bytes at entsize 24 give entries at 0, 24 and 48.
            for (ulong at = 0; at + 24 <= (ulong)symbols.Length; at += entsize)
            {
                var sym = symbols.Slice((int)at, 24);
                var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                // Symbols with value 0, as undefined ones have, count as absent; a name offset
                // past the string table skips the entry instead of throwing.
                if (value == 0 || nameAt >= strtab.Length) continue;
                var rest = strtab[(int)nameAt..];
                // Names end at a zero byte; without one, the name runs to the table's end.
                var end = rest.IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                // When a name occurs more than once, the last non-zero value wins.
                if (names.Contains(name)) found[name] = value;
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, ulong offset, ulong length, string what)
    {
        // Subtracting after the offset check avoids a sum that could wrap round. In a 100-byte
        // file, 20 bytes at 90 fail because only 10 remain. Passing also proves both casts to int
        // fit.
        if (offset > (ulong)file.Length || length > (ulong)file.Length - offset)
            throw new FormatException($"The {what} ({length} bytes at {offset}) lies outside the {file.Length}-byte file.");
        return file.Slice((int)offset, (int)length);
    }
}
