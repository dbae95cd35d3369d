using Motorix;
using Tmds.DBus.Protocol;

namespace Qex;

/// <summary>
/// The part of one desktop service that talks over a bus. Calls run on workers; their replies and
/// failures reach the game on the main thread at the next frame through <see cref="NextFrameCall"/>,
/// so a frame never waits on the bus. A missing bus, a missing service or a failing call is logged
/// once and switches this bridge off for the rest of the run; the game's own fall-back takes over.
/// </summary>
public abstract class BusBridge
{
    private const string ServiceUnknown = "org.freedesktop.DBus.Error.ServiceUnknown";
    private const string NameHasNoOwner = "org.freedesktop.DBus.Error.NameHasNoOwner";

    private volatile bool _enabled = true;
    private int _pendingCalls;

    /// <summary>A bridge to <paramref name="service"/> on <paramref name="bus"/>.</summary>
    protected BusBridge(BusConnection bus, string service)
    {
        Bus = bus;
        Service = service;
    }

    /// <summary>The bus this bridge talks on.</summary>
    public BusConnection Bus { get; }

    /// <summary>The bus name of the desktop service.</summary>
    public string Service { get; }

    /// <summary>False once the bus, the service or a call failed; nothing more is sent this run.</summary>
    public bool Enabled => _enabled;

    /// <summary>Calls still on their way (tests wait for them to settle).</summary>
    public int PendingCalls => Volatile.Read(ref _pendingCalls);

    /// <summary>The line logged when the service does not answer on the bus.</summary>
    protected virtual string NotFoundMessage => $"{GetType().Name}: {Service} not found on the {Bus.Name}; switched off for this run.";

    /// <summary>The line logged when a call failed (followed by the failure).</summary>
    protected virtual string FailedCallMessage(string method, int args) => $"{GetType().Name}: call {method} with {args} args failed; switched off for this run.\n";

    /// <summary>True for an error reply that leaves things as the game wants them (the call is then done, the bridge stays on).</summary>
    protected virtual bool IsHarmless(string errorName) => false;

    /// <summary>
    /// Sends a call built by <paramref name="build"/> on a worker and hands its reply, read by
    /// <paramref name="read"/>, to <paramref name="onReply"/> on the main thread next frame.
    /// </summary>
    protected void Call<T>(string method, int args, Func<DBusConnection, MessageBuffer> build, MessageValueReader<T> read, Action<T>? onReply)
    {
        if (!_enabled) return;
        Interlocked.Increment(ref _pendingCalls);
        _ = Task.Run(async () =>
        {
            try
            {
                var connection = await Bus.GetAsync().ConfigureAwait(false);
                if (connection is null)
                {
                    Post(() =>
                    {
                        if (Bus.ClaimFailureReport()) Log.Warning($"Desktop services: the {Bus.Name} is not available ({Bus.Failure}); the game plays on without it.");
                        SwitchOff(null, null);
                    });
                    return;
                }
                var reply = await connection.CallMethodAsync(build(connection), read).WaitAsync(BusConnection.CallTimeout).ConfigureAwait(false);
                if (onReply is not null) Post(() => { if (_enabled) onReply(reply); });
            }
            catch (DBusErrorReplyException e) when (IsHarmless(e.ErrorName))
            {
            }
            catch (DBusErrorReplyException e) when (e.ErrorName is ServiceUnknown or NameHasNoOwner)
            {
                Post(() => SwitchOff(NotFoundMessage, null));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Post(() => SwitchOff(FailedCallMessage(method, args), e));
            }
            finally
            {
                Interlocked.Decrement(ref _pendingCalls);
            }
        });
    }

    /// <summary>Sends a call whose reply carries nothing the game needs.</summary>
    protected void Call(string method, int args, Func<DBusConnection, MessageBuffer> build) =>
        Call<bool>(method, args, build, static (_, _) => true, null);

    /// <summary>Asks the bus whether some program owns <see cref="Service"/>; the answer reaches <paramref name="answer"/> next frame.</summary>
    protected void NameHasOwner(Action<bool> answer) =>
        Call("NameHasOwner", 1, c =>
        {
            using var w = c.GetMessageWriter();
            w.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "NameHasOwner", "s");
            w.WriteString(Service);
            return w.CreateMessage();
        }, static (m, _) => m.GetBodyReader().ReadBool(), answer);

    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame.</summary>
    protected static void Post(Action action) => NextFrameCall.Add(action);

    /// <summary>
    /// Switches the bridge off and logs why, once; later failures of the run say nothing more. A
    /// service that is simply absent is a warning (many desktops lack one); a call that fails is an error.
    /// </summary>
    protected void SwitchOff(string? message, Exception? failure)
    {
        if (!_enabled) return;
        _enabled = false;
        if (failure is not null) Log.Error(message + failure.GetType().Name + " - " + failure.Message);
        else if (message is not null) Log.Warning(message);
        OnSwitchedOff();
    }

    /// <summary>Called once on the main thread when the bridge goes off.</summary>
    protected virtual void OnSwitchedOff() { }
}
