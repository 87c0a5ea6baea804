/*
 * Exercises LocalSocket against a real Unix socket bound in a temporary folder: a server task
 * reverses three bytes, and failed connections must come back as null instead of an exception.
 */
using System.Net.Sockets;

namespace Kettleburn.Desktop.Tests;

public sealed class LocalSocketTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kettleburn-socket-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task Bytes_go_both_ways_and_a_short_answer_is_none()
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(folder, "s");
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(path));
        listener.Listen();
        var server = Task.Run(() =>
        {
            using var peer = listener.Accept();
            var asked = new byte[3];
            // A stream socket may hand over fewer bytes than asked for, so the loop reads on until
            // all three are in.
            for (var got = 0; got < 3;) got += peer.Receive(asked, got, 3 - got, SocketFlags.None);
            peer.Send(asked.Reverse().ToArray());
        });

        using var socket = LocalSocket.Connect(path);
        Assert.NotNull(socket);
        socket.SetTimeout(TimeSpan.FromSeconds(5));
        Assert.True(socket.SendAll([1, 2, 3]));
        Assert.Equal([3, 2, 1], socket.ReceiveExactly(3));
        // Waiting here ensures the peer is disposed, so the next read meets the end of the stream,
        // not the five-second timeout.
        await server;
        // The other side has closed: more is not coming.
        Assert.Null(socket.ReceiveExactly(1));
    }

    [Fact]
    public void Nobody_listening_is_no_connection()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Null(LocalSocket.Connect(Path.Combine(folder, "nobody")));
        Assert.Null(LocalSocket.Connect("\0kettleburn-nobody-listens-here"));
        // 200 characters is longer than a Unix socket address can hold.
        Assert.Null(LocalSocket.Connect(new string('x', 200)));
    }
}
