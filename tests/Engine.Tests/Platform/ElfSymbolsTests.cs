/*
 * Checks ElfSymbols.Find against small 64-bit ELF images built in memory, so no real library is
 * needed. Library lays out the header, section table, symbols and names, and the tests either look
 * names up in the result or damage a copy of it first. The damage is done at fixed offsets, so
 * those must follow any change to the layout.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Platform;

namespace Engine.Tests.Platform;

public class ElfSymbolsTests
{
    // A minimal library: the header, a null section, a symbol table and its string table.
    private static byte[] Library(params (string Name, ulong Value)[] symbols)
    {
        // The leading zero byte makes offset 0 the empty name, as ELF expects.
        var strtab = new List<byte> { 0 };
        // One entry more than asked for: entry 0 is the null symbol and stays zero.
        var symtab = new byte[24 * (symbols.Length + 1)];
        for (var i = 0; i < symbols.Length; i++)
        {
            // The table's length before the name is appended is that name's offset, so the first
            // symbol gets 1.
            BinaryPrimitives.WriteUInt32LittleEndian(symtab.AsSpan(24 * (i + 1)), (uint)strtab.Count);
            BinaryPrimitives.WriteUInt64LittleEndian(symtab.AsSpan(24 * (i + 1) + 8), symbols[i].Value);
            strtab.AddRange(Encoding.ASCII.GetBytes(symbols[i].Name));
            strtab.Add(0);
        }
        const int shoff = 64;
        // The three 64-byte section headers follow the 64-byte file header, which puts the symbols
        // at 256.
        var symAt = shoff + 3 * 64;
        var strAt = symAt + symtab.Length;
        var file = new byte[strAt + strtab.Count];
        "\u007fELF"u8.CopyTo(file);
        // Marks the file as 64-bit, and the next byte as little-endian.
        file[4] = 2;
        file[5] = 1;
        BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(0x28), shoff);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(0x3A), 64);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(0x3C), 3);
        void Section(int index, uint type, int offset, int size, uint link, ulong entsize)
        {
            var h = file.AsSpan(shoff + index * 64);
            BinaryPrimitives.WriteUInt32LittleEndian(h[4..], type);
            BinaryPrimitives.WriteUInt64LittleEndian(h[0x18..], (ulong)offset);
            BinaryPrimitives.WriteUInt64LittleEndian(h[0x20..], (ulong)size);
            BinaryPrimitives.WriteUInt32LittleEndian(h[0x28..], link);
            BinaryPrimitives.WriteUInt64LittleEndian(h[0x38..], entsize);
        }
        // Type 2 is a symbol table, and its link of 2 names the section holding its strings.
        Section(1, 2, symAt, symtab.Length, 2, 24);
        Section(2, 3, strAt, strtab.Count, 0, 0);
        symtab.CopyTo(file, symAt);
        strtab.ToArray().CopyTo(file, strAt);
        return file;
    }

    [Fact]
    public void Internal_and_exported_symbols_are_found_by_name()
    {
        var file = Library(("GetWindowHandle", 0xd1860), ("glfwSetMouseButtonCallback", 0x19aeb0), ("other", 5));

        var found = ElfSymbols.Find(file, ["GetWindowHandle", "glfwSetMouseButtonCallback", "missing"]);

        Assert.Equal(0xd1860UL, found["GetWindowHandle"]);
        Assert.Equal(0x19aeb0UL, found["glfwSetMouseButtonCallback"]);
        Assert.False(found.ContainsKey("missing"));
    }

    [Fact]
    public void Damaged_files_give_a_format_error()
    {
        var good = Library(("a", 1));
        // Keeps the whole file header but ends inside the section table, which runs from 64 to
        // 256.
        var cut = good[..100];
        var notElf = (byte[])good.Clone();
        notElf[1] = (byte)'X';
        var farSection = (byte[])good.Clone();
        // Section 1's offset: adding its size of 48 wraps round to 44, so an unchecked sum would
        // look in range.
        BinaryPrimitives.WriteUInt64LittleEndian(farSection.AsSpan(64 + 64 + 0x18), ulong.MaxValue - 3);
        var badLink = (byte[])good.Clone();
        // Points the symbol table at section 99 when there are only three.
        BinaryPrimitives.WriteUInt32LittleEndian(badLink.AsSpan(64 + 64 + 0x28), 99);
        foreach (var bad in new[] { cut, notElf, farSection, badLink, Array.Empty<byte>() })
            Assert.Throws<FormatException>(() => ElfSymbols.Find(bad, ["a"]));
    }
}
