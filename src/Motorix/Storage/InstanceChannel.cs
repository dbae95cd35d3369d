using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;

namespace Motorix;

/// <summary>
/// How a second launch talks to the copy already running on the same data folder: the running copy
/// (the one holding the <see cref="InstanceLock"/>) listens on a local socket beside the lock, and a
/// new launch sends it one request line (<see cref="Activate"/>: come to the front) and ends once it
/// was answered. The socket is the user's own (mode 0600 in the user's data folder); a request is one
/// short line and only the known words are taken; the host reads them on its own thread through
/// <see cref="TryTake"/>.
/// </summary>
public sealed class InstanceChannel : IDisposable
{
    /// <summary>The socket's name in the data folder.</summary>
    public const string FileName = "running.socket";

    /// <summary>The request to bring the running copy's window to the front.</summary>
    public const string Activate = "activate";

    private const string Accepted = "ok";
    private const string Refused = "unknown";
    private const int MaxLine = 256;

    /// <summary>The requests a running copy acts on.</summary>
    private static bool IsKnown(string request) => request is Activate;

    // Beyond this a socket path does not fit the system's address structure (108 bytes with its end).
    private const int MaxPathBytes = 107;

    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(2);

    private readonly Socket _listener;
    private readonly string _path;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly Task _loop;

    private InstanceChannel(Socket listener, string path)
    {
        _listener = listener;
        _path = path;
        _loop = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Starts listening in <paramref name="dataFolder"/>. Call only while holding the folder's
    /// <see cref="InstanceLock"/>: a socket file already there is a crashed run's and is replaced.
    /// Null when the system offers no such socket there (<paramref name="why"/> says why).
    /// </summary>
    public static InstanceChannel? Listen(string dataFolder, out string why)
    {
        why = "";
        var path = Path.Combine(dataFolder, FileName);
        if (!Fits(path, out why)) return null;
        Socket? socket = null;
        try
        {
            if (File.Exists(path)) File.Delete(path);
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            socket.Listen(4);
            return new InstanceChannel(socket, path);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            socket?.Dispose();
            why = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Sends <paramref name="request"/> to the copy running on <paramref name="dataFolder"/>; true once
    /// that copy took it. False when nobody answers in time (a copy too old to listen, a crashed one),
    /// with <paramref name="why"/>.
    /// </summary>
    public static bool TryAsk(string dataFolder, string request, out string why)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!Fits(path, out why)) return false;
        if (!File.Exists(path)) { why = "the running copy has no socket"; return false; }
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.SendTimeout = socket.ReceiveTimeout = (int)AnswerTimeout.TotalMilliseconds;
            socket.Connect(new UnixDomainSocketEndPoint(path));
            socket.Send(Encoding.UTF8.GetBytes(request + "\n"));
            var answer = ReadLine(socket);
            if (answer == Accepted) return true;
            why = answer is null ? "the running copy did not answer" : $"the running copy answered '{answer}'";
            return false;
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>The next request that arrived, if any (call from the thread that acts on them).</summary>
    public bool TryTake(out string request) => _requests.TryDequeue(out request!);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try { client = await _listener.AcceptAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            using (client)
            {
                try
                {
                    client.SendTimeout = client.ReceiveTimeout = (int)AnswerTimeout.TotalMilliseconds;
                    var line = ReadLine(client);
                    bool known = line is not null && IsKnown(line);
                    if (known) _requests.Enqueue(line!);
                    client.Send(Encoding.UTF8.GetBytes((known ? Accepted : Refused) + "\n"));
                }
                catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException) { } // the asker gave up
            }
        }
    }

    /// <summary>One line of at most <see cref="MaxLine"/> bytes, without its end; null when the peer sent none.</summary>
    private static string? ReadLine(Socket socket)
    {
        var buffer = new byte[MaxLine];
        int length = 0;
        while (length < buffer.Length)
        {
            int read = socket.Receive(buffer, length, buffer.Length - length, SocketFlags.None);
            if (read == 0) break;
            int end = Array.IndexOf(buffer, (byte)'\n', length, read);
            length += read;
            if (end >= 0) return Encoding.UTF8.GetString(buffer, 0, end).Trim();
        }
        return null;
    }

    private static bool Fits(string path, out string why)
    {
        why = "";
        if (Encoding.UTF8.GetByteCount(path) <= MaxPathBytes) return true;
        why = $"the data folder's path is too long for a local socket ({path})";
        return false;
    }

    /// <summary>Stops listening and removes the socket.</summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _listener.Dispose();
        try { _loop.Wait(AnswerTimeout); } catch (AggregateException) { }
        try { File.Delete(_path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _stop.Dispose();
    }
}
