/*
 * Runs both ends of the single-instance channel in one process: Listen opens the socket in the
 * data folder, TryAsk sends it a word as a second launch would, and TryTake hands over a received
 * request. Requests may arrive a little later, so the tests poll for them. Refused words, broken
 * input and a closed channel are covered too. SecureStoreFolder does not create the data folder,
 * so each test does that first.
 */
using System.Net.Sockets;
using System.Text;

namespace Motorix.Tests.Storage;

/// <summary>A second launch asks the running copy to come forward through the socket beside the lock.</summary>
public sealed class InstanceChannelTests : IDisposable
{
    private readonly SecureStoreFolder _f = new();
    public void Dispose() => _f.Dispose();

    private static string? WaitForRequest(InstanceChannel channel)
    {
        // Polls up to 200 times with 10 ms between, about two seconds, and gives null if nothing
        // came.
        for (int i = 0; i < 200; i++)
        {
            if (channel.TryTake(out var request)) return request;
            Thread.Sleep(10);
        }
        return null;
    }

    [Fact]
    public void A_second_launch_reaches_the_running_copy_which_takes_the_request_once()
    {
        Directory.CreateDirectory(_f.Folder);
        // A crashed run's socket file is still there: the new holder of the lock replaces it.
        File.WriteAllText(Path.Combine(_f.Folder, "running.socket"), "");
        // The lock is declared before the channel because using disposes in reverse order: the
        // channel closes while the lock is still held.
        using var running = InstanceLock.TryAcquire(_f.Folder, out _);
        using var channel = InstanceChannel.Listen(_f.Folder, out var why);
        Assert.True(channel is not null, why);

        Assert.True(InstanceChannel.TryAsk(_f.Folder, "activate", out why), why);
        Assert.Equal("activate", WaitForRequest(channel));
        Assert.False(channel.TryTake(out _));
        // Only the owner may read or write the socket. Windows has no Unix file mode to ask for,
        // so the check is skipped there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_f.Folder, "running.socket")));
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("activate now")]
    [InlineData("")]
    public void Requests_other_than_the_known_words_are_refused_and_never_acted_on(string request)
    {
        using var channel = InstanceChannel.Listen(Directory.CreateDirectory(_f.Folder).FullName, out _);
        Assert.NotNull(channel);
        Assert.False(InstanceChannel.TryAsk(_f.Folder, request, out var why));
        Assert.Contains("unknown", why);
        // Gives a request that slipped through time to arrive; checked at once, an empty channel
        // would prove little.
        Thread.Sleep(50);
        Assert.False(channel.TryTake(out _));
    }

    [Fact]
    public void A_line_without_an_end_or_too_long_gets_no_request_through_and_the_channel_keeps_answering()
    {
        using var channel = InstanceChannel.Listen(Directory.CreateDirectory(_f.Folder).FullName, out _);
        Assert.NotNull(channel);
        using (var raw = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            raw.Connect(new UnixDomainSocketEndPoint(Path.Combine(_f.Folder, "running.socket")));
            // 4000 characters with no line end; closing the send side then tells the reader that
            // no more will come.
            raw.Send(Encoding.UTF8.GetBytes(new string('a', 4000)));
            raw.Shutdown(SocketShutdown.Send);
        }
        Assert.True(InstanceChannel.TryAsk(_f.Folder, "activate", out var why), why);
        Assert.Equal("activate", WaitForRequest(channel));
        Assert.False(channel.TryTake(out _));
    }

    [Fact]
    public void Nobody_listening_is_a_quick_no_and_a_closed_channel_removes_its_socket()
    {
        Directory.CreateDirectory(_f.Folder);
        Assert.False(InstanceChannel.TryAsk(_f.Folder, "activate", out _));
        var channel = InstanceChannel.Listen(_f.Folder, out _);
        Assert.NotNull(channel);
        channel.Dispose();
        Assert.False(File.Exists(Path.Combine(_f.Folder, "running.socket")));
        Assert.False(InstanceChannel.TryAsk(_f.Folder, "activate", out _));

        // A stale socket file with nobody behind it.
        using (var stale = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
            stale.Bind(new UnixDomainSocketEndPoint(Path.Combine(_f.Folder, "running.socket")));
        // Timed on the wall clock, because a second launch must get its answer quickly even when
        // nobody is there.
        var started = DateTime.UtcNow;
        Assert.False(InstanceChannel.TryAsk(_f.Folder, "activate", out var why));
        Assert.NotEmpty(why);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(1));
    }
}
