using System.Diagnostics;
using System.Net.Sockets;

namespace Dogfight.Tests.Support;

/// <summary>File-system nodes that are not ordinary files, for tests of paths that must never be opened or replaced.</summary>
public static class FileNodes
{
    /// <summary>The kinds a bad settings or log path can be.</summary>
    public enum Node { Fifo, Socket, Directory, LinkToFifo }

    /// <summary>Makes a node at <paramref name="path"/>; a socket stays bound until the result is disposed.</summary>
    public static IDisposable? Make(Node node, string path)
    {
        switch (node)
        {
            case Node.Fifo:
                MakeFifo(path);
                return null;
            case Node.Socket:
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return socket;
            case Node.Directory:
                Directory.CreateDirectory(path);
                return null;
            default:
                MakeFifo(path + ".pipe");
                File.CreateSymbolicLink(path, Path.GetFileName(path) + ".pipe");
                return null;
        }
    }

    /// <summary>Makes a named pipe.</summary>
    public static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", new[] { path }) { UseShellExecute = false })!;
        Assert.True(mkfifo.WaitForExit(10_000) && mkfifo.ExitCode == 0, "mkfifo failed");
    }

    /// <summary>Runs <paramref name="work"/> and fails the test if it does not return in time (opening a FIFO is what used to block).</summary>
    public static T Within<T>(TimeSpan limit, Func<T> work)
    {
        T result = default!;
        Exception? thrown = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { thrown = e; }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(limit), $"did not return within {limit.TotalSeconds:0} s");
        if (thrown != null) throw new InvalidOperationException("the work failed", thrown);
        return result;
    }
}
