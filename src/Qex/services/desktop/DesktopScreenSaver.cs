namespace Qex;

/// <summary>
/// The desktop's screensaver on the session bus, asked to stay away while the game needs the screen
/// on. An inhibition released before the service answered is lifted as soon as its answer arrives.
/// </summary>
public sealed class DesktopScreenSaver : BusBridge, IScreenSaverInhibitor
{
    /// <summary>The service's bus name and interface.</summary>
    public const string ServiceName = "org.freedesktop.ScreenSaver";
    private const string ObjectPath = "/org/freedesktop/ScreenSaver";

    private readonly string _appName;

    /// <summary>A bridge that inhibits the screensaver in the name of <paramref name="appName"/>.</summary>
    public DesktopScreenSaver(BusConnection bus, string appName) : base(bus, ServiceName) => _appName = appName;

    /// <summary>Asks whether the service is on the bus; <paramref name="present"/> runs next frame when it is, and the bridge goes off (logged once) when it is not.</summary>
    public void Probe(Action present) => NameHasOwner(owned =>
    {
        if (owned) present();
        else SwitchOff(NotFoundMessage, null);
    });

    /// <inheritdoc />
    public IDisposable Inhibit(string reason)
    {
        var handle = new Inhibition(this);
        Call("Inhibit", 2, c =>
        {
            using var w = c.GetMessageWriter();
            w.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "Inhibit", "ss");
            w.WriteString(_appName);
            w.WriteString(reason);
            return w.CreateMessage();
        }, static (m, _) => m.GetBodyReader().ReadUInt32(), handle.Granted);
        return handle;
    }

    private void UnInhibit(uint cookie) =>
        Call("UnInhibit", 1, c =>
        {
            using var w = c.GetMessageWriter();
            w.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "UnInhibit", "u");
            w.WriteUInt32(cookie);
            return w.CreateMessage();
        });

    private sealed class Inhibition(DesktopScreenSaver owner) : IDisposable
    {
        private uint? _cookie;
        private bool _released;

        public void Granted(uint cookie)
        {
            if (_released) owner.UnInhibit(cookie);
            else _cookie = cookie;
        }

        public void Dispose()
        {
            if (_released) return;
            _released = true;
            if (_cookie is { } cookie) owner.UnInhibit(cookie);
        }
    }
}
