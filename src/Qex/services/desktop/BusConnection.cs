using Tmds.DBus.Protocol;

namespace Qex;

/// <summary>
/// One message bus of the desktop (the session bus, or the system bus for the network manager),
/// connected on a worker the first time a service asks for it. Only local-socket addresses are
/// used: a bus address that names a network transport would open a network connection, so it is
/// refused like a missing bus. A failed connection is final for the run and reported once.
/// </summary>
public sealed class BusConnection : IDisposable
{
    /// <summary>How long one call, or the connection itself, may take before the bridge gives up on it.</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly object _gate = new();
    private readonly Func<string?> _address;
    private Task<DBusConnection?>? _connecting;
    private DBusConnection? _connection;
    private bool _disposed;

    /// <summary>A bus reached at <paramref name="address"/> (a D-Bus address text; null or empty: none).</summary>
    public BusConnection(string name, string? address) : this(name, () => address) { }

    /// <summary>A bus whose address <paramref name="address"/> finds on the worker that connects (so finding it costs the start nothing).</summary>
    public BusConnection(string name, Func<string?> address)
    {
        Name = name;
        _address = address;
    }

    /// <summary>"session bus" or "system bus", for log lines.</summary>
    public string Name { get; }

    /// <summary>Why the bus cannot be used, once known; null while it may still answer.</summary>
    public string? Failure { get; private set; }

    /// <summary>True for an address whose every transport is a local socket.</summary>
    public static bool IsLocalAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return false;
        foreach (var transport in address.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (!transport.StartsWith("unix:", StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>The connected bus, or null when it is missing or failed. Never call it on the main thread's frame path: await it on a worker.</summary>
    public Task<DBusConnection?> GetAsync()
    {
        lock (_gate)
        {
            if (_disposed) return Task.FromResult<DBusConnection?>(null);
            return _connecting ??= Task.Run(ConnectAsync);
        }
    }

    private async Task<DBusConnection?> ConnectAsync()
    {
        string? address;
        try { address = _address(); }
        catch (Exception e) when (e is not OutOfMemoryException) { return Fail(e.GetType().Name + " - " + e.Message); }
        if (string.IsNullOrWhiteSpace(address)) return Fail("this login session names no address for it");
        if (!IsLocalAddress(address)) return Fail("its address is not a local socket, and the game opens no network connection for it");
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().AsTask().WaitAsync(CallTimeout).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            connection.Dispose();
            return Fail(e.GetType().Name + " - " + e.Message);
        }
        lock (_gate)
        {
            if (_disposed)
            {
                connection.Dispose();
                return null;
            }
            _connection = connection;
        }
        return connection;
    }

    private DBusConnection? Fail(string why)
    {
        Failure = why;
        return null;
    }

    private int _failureReported;

    /// <summary>True for the first caller only: the bus's absence is reported once, whichever service meets it first.</summary>
    public bool ClaimFailureReport() => Interlocked.Exchange(ref _failureReported, 1) == 0;

    /// <inheritdoc />
    public void Dispose()
    {
        DBusConnection? connection;
        lock (_gate)
        {
            _disposed = true;
            connection = _connection;
            _connection = null;
        }
        connection?.Dispose();
    }
}
