/*
 * Checks that Transporter cuts incoming bytes into packages and sends outgoing packages whole and
 * in order. The receiving tests push hex text through Fixture.Feed into consume on a socket that
 * is never connected, then look at the packages and close calls that the two callbacks recorded.
 * The two sending tests use a real loopback connection, call start before send, and compare what
 * the peer reads with the joined packages. In the bytes used here a package is one type byte, a
 * three-byte length with the high byte first, and then the body.
 */
using System.Net.Sockets;
using TamselScript.ServerModule;
using static Game.Tests.TamselScript.ServerModule.Socket.SchemaCodecTests;

namespace Game.Tests.TamselScript.ServerModule.Socket;

public class TransporterTests
{
    /// <summary>
    /// Holds a transporter whose callbacks write to Packages and Closed, so a test can assert on
    /// them right after Feed returns. A test that passes its own handler leaves Packages empty.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly List<string> Packages = new();
        public int Closed;
        /// <summary>
        /// Never connected: the receiving tests call consume directly, and the transporter only
        /// needs a socket to be constructed.
        /// </summary>
        public readonly System.Net.Sockets.Socket Socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        public readonly Transporter Transporter;

        public Fixture(Action<byte[]>? onPackage = null)
        {
            onPackage ??= p => Packages.Add(Hex(p));
            // The handler gets its own array from ToArray, because a package may be handed over as
            // a slice of the read buffer. Closed counts the calls, so a test can tell one close
            // from two.
            Transporter = new Transporter(Socket, p => onPackage(p.ToArray()), () => Closed++);
        }

        /// <summary>
        /// Each call stands for one socket read. How a test splits its hex between calls decides
        /// where a package is cut.
        /// </summary>
        public void Feed(string hex)
        {
            var bytes = Bytes(hex);
            Transporter.consume(bytes, 0, bytes.Length);
        }

        public void Dispose() => Socket.Dispose();
    }

    [Fact]
    public void A_chunk_with_two_packages_and_the_start_of_a_third_keeps_the_tail()
    {
        using var f = new Fixture();
        // Nine of these bytes form two packages: type 4 with length 1 and body AA, then type 3
        // with length 0. The last two, 04 00, are only half a header and must be kept.
        f.Feed("04 00 00 01 AA 03 00 00 00 04 00");
        Assert.Equal(["04 00 00 01 AA", "03 00 00 00"], f.Packages);
        // 00 02 completes the kept header as 04 00 00 02, so BB CC is its whole body. Losing the
        // tail would make 00 look like a package type.
        f.Feed("00 02 BB CC");
        Assert.Equal("04 00 00 02 BB CC", f.Packages[^1]);
    }

    [Fact]
    public void Packages_arriving_one_byte_at_a_time_come_out_whole()
    {
        using var f = new Fixture();
        // Each byte comes in an array of its own, so the header and the body must both be gathered
        // over several calls. Seven bytes make the first package and four the second.
        foreach (var b in Bytes("04 00 00 03 01 02 03 03 00 00 00")) f.Transporter.consume([b], 0, 1);
        Assert.Equal(["04 00 00 03 01 02 03", "03 00 00 00"], f.Packages);
    }

    [Fact]
    public void A_heartbeat_ending_a_chunk_is_handed_on_at_once()
    {
        using var f = new Fixture();
        // With length 0 the package is complete at its fourth header byte. No further byte follows
        // to trigger it, so it has to be delivered within this call.
        f.Feed("03 00 00 00");
        Assert.Equal(["03 00 00 00"], f.Packages);
    }

    [Fact]
    public void A_header_over_the_limit_closes_without_allocating_the_body()
    {
        using var f = new Fixture();
        // The length reads 0x100001, or 1,048,577, while only two body bytes follow. The refusal
        // must therefore come from the header and not from waiting for the body.
        f.Feed("04 10 00 01 01 02");
        Assert.Empty(f.Packages);
        Assert.Equal(1, f.Closed);
        Assert.True(f.Transporter.IsClosed);
        // A well-formed package after the close must be ignored, or a handler would still run for
        // a closed connection.
        f.Feed("03 00 00 00");
        Assert.Empty(f.Packages);
    }

    [Fact]
    public void A_package_its_handler_throws_on_is_dropped_and_reading_goes_on()
    {
        var seen = new List<int>();
        // The type is recorded before the throw, so seen shows that the handler was reached for
        // the bad package as well as for the one behind it.
        using var f = new Fixture(p => { seen.Add(p[0]); if (p[0] == 4) throw new InvalidDataException("bad"); });
        f.Feed("04 00 00 01 FF 03 00 00 00");
        Assert.Equal([4, 3], seen);
        Assert.Equal(0, f.Closed);
    }

    [Fact]
    public void Packages_cut_across_reads_and_packages_whole_in_one_read_come_out_alike()
    {
        // Whole packages are handed on where they lie in the read; one cut by the read's end is gathered first.
        using var f = new Fixture();
        // The read holds packages of six and four bytes, then five of the seven bytes of a third.
        // The next read starts with the missing 02 03 and goes on with a whole package, so both
        // ways of delivery follow each other within one call.
        f.Feed("04 00 00 02 AA BB 03 00 00 00 04 00 00 03 01");
        f.Feed("02 03 04 00 00 01 CC");
        Assert.Equal(["04 00 00 02 AA BB", "03 00 00 00", "04 00 00 03 01 02 03", "04 00 00 01 CC"], f.Packages);
    }

    [Fact]
    public void Sends_between_hold_and_flush_stay_back_and_then_go_out_whole_and_in_order()
    {
        // Port 0 lets the system pick a free port, which LocalEndpoint gives once the listener has
        // started.
        using var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        using var client = new System.Net.Sockets.Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        client.Connect((System.Net.IPEndPoint)listener.LocalEndpoint);
        using var peer = listener.AcceptSocket();
        peer.ReceiveTimeout = 30_000;
        var transporter = new Transporter(client, _ => { }, () => { });
        transporter.start();

        var expected = new List<byte>();
        transporter.hold();
        for (var i = 0; i < 300; i++)
        {
            // Body sizes run from 1 to 300 bytes, 45,150 in all. The content starts at i and wraps
            // at 256, so neighbouring packages differ and a swap would show in the comparison.
            var package = PackageProtocol.encode(PackageType.PKG_DATA, Enumerable.Range(0, 1 + i % 300).Select(j => (byte)(i + j)).ToArray());
            expected.AddRange(package);
            transporter.send(package);
        }
        // A write from the sending thread reaches the loopback peer before the send returns.
        Assert.Equal(0, peer.Available);
        transporter.flush();

        var received = new byte[expected.Count];
        // TCP keeps no package borders and Receive may return only part of what was asked, so the
        // loop adds up counts until everything is there. Zero means the other side closed.
        for (var got = 0; got < received.Length;)
        {
            var n = peer.Receive(received, got, received.Length - got, SocketFlags.None);
            Assert.True(n > 0, "the connection ended early");
            got += n;
        }
        Assert.Equal(expected.ToArray(), received);
        // Held no more: the next send goes out at once.
        transporter.send(PackageProtocol.encode(PackageType.PKG_HEARTBEAT));
        var heartbeat = new byte[4];
        Assert.Equal(4, peer.Receive(heartbeat));
        transporter.close();
    }

    [Fact]
    public void Packages_that_the_socket_cannot_take_at_once_go_out_whole_and_in_order()
    {
        // Small socket buffers and a peer that reads only after everything was handed over: most packages wait in
        // the queue, some go out in part first. The peer must read exactly the packages in the order given.
        using var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // The small buffers matter: the bodies below add up to 1,669,000 bytes, far more than
        // 4,096, so the socket must refuse some while nobody reads.
        using var client = new System.Net.Sockets.Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { SendBufferSize = 4096, NoDelay = true };
        client.Connect((System.Net.IPEndPoint)listener.LocalEndpoint);
        using var peer = listener.AcceptSocket();
        peer.ReceiveBufferSize = 4096;
        peer.ReceiveTimeout = 30_000; // a hang fails the test instead of stopping the run
        var transporter = new Transporter(client, _ => { }, () => { });
        transporter.start();

        var expected = new List<byte>();
        for (var i = 0; i < 2000; i++)
        {
            // Sizes go from 500 to 1,199 bytes, and the factor 31 shifts the content from one
            // package to the next, so lost or reordered parts break the comparison.
            var body = Enumerable.Range(0, 500 + i % 700).Select(j => (byte)(i * 31 + j)).ToArray();
            var package = PackageProtocol.encode(PackageType.PKG_DATA, body);
            expected.AddRange(package);
            // The peer reads on this same thread after the loop. A send that waited for room would
            // hang here, where the receive time-out cannot help.
            transporter.send(package);
            // Now and then an answer arrives, so sends switch between the direct write and the queue while the
            // writer may still be writing what waited.
            if (i % 7 == 0) transporter.consume([(byte)PackageType.PKG_HEARTBEAT, 0, 0, 0], 0, 4);
        }

        var received = new byte[expected.Count];
        var got = 0;
        while (got < received.Length)
        {
            var n = peer.Receive(received, got, received.Length - got, SocketFlags.None);
            Assert.True(n > 0, "the connection ended early");
            got += n;
        }
        Assert.Equal(expected.ToArray(), received);
        transporter.close();
    }
}
