using Main;

namespace Game.Tests.Main.Sdk;

public sealed class DesktopTrueRandomTests
{
    // Every byte value once, in order: the draw must give each integer from 0 to 100 equally often.
    private static void AllBytes(Span<byte> bytes)
    {
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)i;
    }

    [Fact]
    public void Each_integer_from_0_to_100_is_drawn_equally_often_from_every_byte_value()
    {
        // 202 of each 256 bytes are taken: 2 of each of the 101 values, the 54 above are thrown away.
        var values = DesktopTrueRandom.Draw(202 * 3, AllBytes);
        var counts = new int[101];
        foreach (var v in values) counts[v]++;
        Assert.All(counts, c => Assert.Equal(6, c));
    }

    [Theory]
    [InlineData(new byte[] { 0, 100, 101, 201 }, new[] { 0, 100, 0, 100 })]
    [InlineData(new byte[] { 202, 255, 7, 250, 150 }, new[] { 7, 49 })]
    public void A_byte_below_202_gives_its_remainder_and_one_above_is_skipped(byte[] stream, int[] expected)
    {
        var at = 0;
        var values = DesktopTrueRandom.Draw(expected.Length, bytes =>
        {
            for (var i = 0; i < bytes.Length; i++) bytes[i] = at < stream.Length ? stream[at++] : (byte)255;
        });
        Assert.Equal(expected, values);
    }

    [Fact]
    public void A_pool_from_the_system_source_holds_a_thousand_integers_in_range()
    {
        var values = DesktopTrueRandom.Draw(DesktopTrueRandom.PoolSize);
        Assert.Equal(DesktopTrueRandom.PoolSize, values.Length);
        Assert.All(values, v => Assert.InRange(v, 0, 100));
    }
}
