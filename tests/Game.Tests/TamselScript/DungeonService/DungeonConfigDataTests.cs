/*
 * Tests the parser of the wave area asset: a little-endian 32-bit count followed by three floats
 * for each area, the radius and then the centre's X and Y. Asset builds such bytes with a count
 * that need not match the floats, which lets one theory cover what is read and the other what is
 * refused.
 */
using System.Buffers.Binary;
using TamselScript.DungeonService;

namespace Game.Tests.TamselScript.DungeonService;

public class DungeonConfigDataTests
{
    private static byte[] Asset(int count, params float[] floats)
    {
        var bytes = new byte[4 + 4 * floats.Length];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, count);
        for (var i = 0; i < floats.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 + 4 * i), floats[i]);
        return bytes;
    }

    /// <summary>
    /// A negative count reads as no areas, and bytes left over behind the last area are ignored.
    /// </summary>
    public static TheoryData<string, byte[], int> Readable => new()
    {
        { "count 0", Asset(0), 0 },
        { "negative count", Asset(-5, 1, 2, 3), 0 },
        { "two areas", Asset(2, 1, 2, 3, 4, 5, 6), 2 },
        { "bytes after the areas", Asset(1, 1, 2, 3, 9, 9), 1 },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void Readable_assets_give_their_areas(string name, byte[] bytes, int areas)
    {
        var data = DungeonConfigData.ReadWriteHandler.ParseDungeonConfigData(bytes);
        Assert.True(areas == data.WaveAreas.Count, name);
        if (areas == 2)
        {
            Assert.Equal((1f, 2f, 3f), (data.WaveAreas[0].Radius, data.WaveAreas[0].Center.X, data.WaveAreas[0].Center.Y));
            Assert.Equal(4f, data.WaveAreas[1].Radius);
        }
    }

    /// <summary>
    /// Two areas need 24 bytes after the count, but five floats give only 20. With int.MaxValue the
    /// needed size no longer fits an int, so that case also covers overflow in the length check.
    /// </summary>
    public static TheoryData<string, byte[]> Refused => new()
    {
        { "empty", [] },
        { "half a count", [1, 0] },
        { "one record short", Asset(2, 1, 2, 3, 4, 5) },
        { "a count no file holds", Asset(int.MaxValue, 1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_count_the_bytes_cannot_hold_is_refused(string name, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => DungeonConfigData.ReadWriteHandler.ParseDungeonConfigData(bytes));
        Assert.StartsWith("wave areas", e.Message);
        var loaded = false;
        // Parsing throws, while loading the same bytes returns normally without calling back.
        DungeonConfigData.ReadWriteHandler.LoadDungeonConfigData(name, _ => bytes, _ => loaded = true);
        Assert.False(loaded);
    }
}
