/*
 * Turns seed byte arrays into fuzz inputs. Next picks a seed and passes it through one to three
 * random mutations, each working on the result of the one before. Mutations that edit in place
 * clone first, so the shared seeds keep their bytes. Each choice is drawn from the one Random, so
 * the order of the draws decides which inputs a given seed number yields.
 */
using System.Buffers.Binary;

namespace Fuzz;

/// <summary>The mutations: bit flips, truncation, length fields set huge, splices, byte runs and random bytes.</summary>
public sealed class Mutator(Random random, IReadOnlyList<byte[]> seeds)
{
    private static readonly uint[] HugeValues = [0x7FFFFFFF, 0xFFFFFFFF, 0x80000000, 0x40000000, 0xFFFF, 0x10000, 0x7FFF, 0xFF];

    /// <summary>
    /// Needs at least one seed. When the rounds change nothing, as when Delete gets a one-byte
    /// input, the returned array is the seed instance itself, so writing into it would alter the
    /// seed.
    /// </summary>
    public byte[] Next()
    {
        var input = seeds[random.Next(seeds.Count)];
        var rounds = 1 + random.Next(3);
        for (var i = 0; i < rounds; i++) input = MutateOnce(input);
        return input;
    }

    private byte[] MutateOnce(byte[] input)
    {
        switch (random.Next(9))
        {
            case 0: return FlipBits(input);
            // The new length is 0 to Length - 1, so a non-empty input gets strictly shorter.
            case 1: return input.Length == 0 ? input : input[..random.Next(input.Length)];
            case 2: return HugeField(input);
            case 3: return Splice(input, seeds[random.Next(seeds.Count)]);
            case 4: return RandomBytes(1 + random.Next(Math.Max(1, Math.Min(input.Length, 4096))));
            case 5: return SetBytes(input);
            case 6: return InsertRun(input);
            case 7: return Delete(input);
            // Draws 0 and 8 both flip bits, giving that mutation two chances in nine.
            default: return FlipBits(input);
        }
    }

    private byte[] FlipBits(byte[] input)
    {
        if (input.Length == 0) return RandomBytes(1);
        var copy = (byte[])input.Clone();
        var n = 1 + random.Next(8);
        // The same bit can be drawn twice and flip back, so the copy may equal the input.
        for (var i = 0; i < n; i++) copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        return copy;
    }

    /// <summary>A 2- or 4-byte field at a random place, either endianness, set to a huge or edge value.</summary>
    private byte[] HugeField(byte[] input)
    {
        if (input.Length < 4) return FlipBits(input);
        var copy = (byte[])input.Clone();
        var value = HugeValues[random.Next(HugeValues.Length)];
        // The last start is Length - 4, so a 4-byte write fits.
        var at = random.Next(copy.Length - 3);
        var span = copy.AsSpan(at);
        switch (random.Next(4))
        {
            case 0: BinaryPrimitives.WriteUInt32LittleEndian(span, value); break;
            case 1: BinaryPrimitives.WriteUInt32BigEndian(span, value); break;
            // The cast keeps the low 16 bits: 0x7FFFFFFF is written as 0xFFFF and 0x10000 as 0.
            case 2: BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)value); break;
            default: BinaryPrimitives.WriteUInt16BigEndian(span, (ushort)value); break;
        }
        return copy;
    }

    private byte[] Splice(byte[] a, byte[] b)
    {
        // A cut may equal the length, so either side can be kept whole or dropped, and the result
        // may be empty.
        var cutA = a.Length == 0 ? 0 : random.Next(a.Length + 1);
        var cutB = b.Length == 0 ? 0 : random.Next(b.Length + 1);
        return [.. a.AsSpan(0, cutA), .. b.AsSpan(cutB)];
    }

    private byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        random.NextBytes(b);
        return b;
    }

    private byte[] SetBytes(byte[] input)
    {
        if (input.Length == 0) return RandomBytes(1);
        var copy = (byte[])input.Clone();
        var at = random.Next(copy.Length);
        var n = Math.Min(copy.Length - at, 1 + random.Next(8));
        var value = (byte)(random.Next(3) switch { 0 => 0x00, 1 => 0xFF, _ => random.Next(256) });
        copy.AsSpan(at, n).Fill(value);
        return copy;
    }

    private byte[] InsertRun(byte[] input)
    {
        var at = random.Next(input.Length + 1);
        byte[] run;
        if (random.Next(2) == 0 || input.Length == 0) run = RandomBytes(1 + random.Next(16));
        else
        {
            var from = random.Next(input.Length);
            // Repeats up to 64 bytes of the input's own, cut short at its end.
            run = input.AsSpan(from, Math.Min(64, input.Length - from)).ToArray();
        }
        return [.. input.AsSpan(0, at), .. run, .. input.AsSpan(at)];
    }

    private byte[] Delete(byte[] input)
    {
        if (input.Length < 2) return input;
        var at = random.Next(input.Length);
        var n = Math.Min(input.Length - at, 1 + random.Next(32));
        return [.. input.AsSpan(0, at), .. input.AsSpan(at + n)];
    }
}
