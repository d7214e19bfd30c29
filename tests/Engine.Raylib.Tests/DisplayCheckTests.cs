/*
 * Checks the two text-parsing steps that tell whether a local X display has a server: getting the
 * display number from a display name, and finding a listening socket in a socket table. Both take
 * plain strings, so the tests need neither a window nor a display.
 */
namespace Engine.Raylib.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", 0)]
    [InlineData(":131", 131)]
    [InlineData(":99.0", 99)]
    [InlineData("unix:7", 7)]
    [InlineData("otherhost:0", null)]
    [InlineData("10.0.0.2:1.0", null)]
    [InlineData(":", null)]
    [InlineData(":x", null)]
    [InlineData(":-1", null)]
    public void Only_a_local_display_has_a_number_to_look_for(string display, int? number) =>
        Assert.Equal(number, RaylibWindow.LocalDisplayNumber(display));

    /// <summary>
    /// In the Flags column 00010000 marks a listening socket, and a leading @ marks an abstract
    /// name. X131 has both a listening and a connected row, so one listening row must suffice.
    /// </summary>
    private const string Table = """
        Num       RefCount Protocol Flags    Type St Inode Path
        00000000cebe78ae: 00000002 00000000 00010000 0001 01 10296695 /tmp/.X11-unix/X131
        00000000625052bd: 00000003 00000000 00000000 0001 03 10307646 @/tmp/.X11-unix/X131
        000000000bd9854b: 00000002 00000000 00010000 0001 01 10392592 @/tmp/.X11-unix/X141
        0000000011111111: 00000003 00000000 00000000 0001 03 10307647 /tmp/.X11-unix/X150
        0000000022222222: 00000002 00000000 00010000 0001 01 10307648 /tmp/.X11-unix/X1500
        """;

    /// <summary>
    /// X15 also begins the path of X1500, which does listen, so a prefix match would wrongly answer
    /// true.
    /// </summary>
    [Theory]
    [InlineData("/tmp/.X11-unix/X131", true)]   // a listening file socket
    [InlineData("/tmp/.X11-unix/X141", true)]   // only the abstract name listens
    [InlineData("/tmp/.X11-unix/X150", false)]  // a connected socket, nobody listening
    [InlineData("/tmp/.X11-unix/X15", false)]   // a longer number is another display
    [InlineData("/tmp/.X11-unix/X9", false)]
    public void A_display_has_a_server_only_when_a_socket_listens_at_its_path(string path, bool listens) =>
        Assert.Equal(listens, RaylibWindow.ListensAt(Table, path));
}
