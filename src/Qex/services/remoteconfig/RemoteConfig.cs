using System.Collections;
using Motorix;

namespace Qex;

#pragma warning disable CA1010 // the services' loader routines are plain iterators of wait values

/// <summary>
/// Values tuned from a server without a new release, read by key with the caller's default. The
/// service is made on first use: with an address in the settings (<c>remote_config_url</c>, https), a
/// live one that reads its file cache first and then asks the server; without one (the shipped
/// settings), an always-empty one that asks nobody. Either is a loadable, so a transition can wait
/// for fresh values.
/// </summary>
public static partial class RemoteConfig
{
    /// <summary>The screen-view sampling factor: one device in N sends screen views (its first letter is the Cyrillic Es, U+0421).</summary>
    public const string key_cutting_screen_view_event = "СuttingScreenViewEvent";

    private static readonly EngineLocal<Holder> s_holder = new(_ => new Holder());

    /// <summary>A remote-configuration service: a loadable that can read typed values.</summary>
    public interface IService : ILoadable
    {
        /// <summary>Raised once, on the main thread, when fresh values are active.</summary>
        event Action OnUpdated;

        string GetString(string key);
        int GetInt(string key);
        bool GetBool(string key);
        Dictionary<string, object?> GetDictionary(string key);
    }

    /// <summary>The service of the running engine, made on first use.</summary>
    public static IService service => Service();

    /// <summary>True when the service exists and is done; false before first use.</summary>
    public static bool IsUpdated => s_holder.Peek()?.Service is { isDone: true };

    /// <summary>Runs <paramref name="callback"/> once fresh values are active: now when they already are, else on the frame they arrive.</summary>
    public static void Update(Action? callback)
    {
        var s = Service();
        if (!s.isDone)
        {
            if (callback is not null) s.OnUpdated += callback;
        }
        else callback?.Invoke();
    }

    /// <summary>The next (or running) transition waits for fresh values.</summary>
    public static void UpdateWhileSceneLoading() => SceneLoaderBase.AddLoadable(Service());

    public static string GetString(string key, string defaultValue, bool throwOnNotFound = false) => Read(s => s.GetString(key), defaultValue, throwOnNotFound);

    public static int GetInt(string key, int defaultValue, bool throwOnNotFound = false) => Read(s => s.GetInt(key), defaultValue, throwOnNotFound);

    public static bool GetBool(string key, bool defaultValue, bool throwOnNotFound = false) => Read(s => s.GetBool(key), defaultValue, throwOnNotFound);

    public static Dictionary<string, object?> GetDictionary(string key, Dictionary<string, object?> defaultValue, bool throwOnNotFound = false) =>
        Read(s => s.GetDictionary(key), defaultValue, throwOnNotFound);

    private static T Read<T>(Func<IService, T> read, T defaultValue, bool throwOnNotFound)
    {
        try { return read(Service()); }
        catch (Exception) when (!throwOnNotFound) { return defaultValue; }
    }

    private static IService Service()
    {
        var holder = s_holder.Value;
        if (holder.Service is { } made) return made;
        var url = QexSettings.settings.remote_config_url;
        IService created;
        if (string.IsNullOrEmpty(url)) created = new InvalidService();
        else if (!QexHttp.IsAllowed(url))
        {
            Log.Error("RemoteConfig: the address '" + url + "' is not https; the remote configuration is off.");
            created = new InvalidService();
        }
        else
        {
            try { created = new ConfigService(url, Path.Combine(Engine.Current.App.PersistentDataPath, ConfigService.CacheFileName)); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Utils.LogException(e, "RemoteConfig");
                created = new InvalidService();
            }
        }
        holder.Service = created;
        return created;
    }

    /// <summary>The service where there is none: always done, knows no key.</summary>
    public sealed class InvalidService : IService
    {
        public string identifier => "RemoteConfig update";
        public bool isDone => true;
        public float progress => 1f;

        public event Action OnUpdated
        {
            add { }
            remove { }
        }

        public string GetString(string key) => throw NotFound(key);
        public int GetInt(string key) => throw NotFound(key);
        public bool GetBool(string key) => throw NotFound(key);
        public Dictionary<string, object?> GetDictionary(string key) => throw NotFound(key);
        public string? GetProgressBytesString() => string.Empty;
        public IEnumerator GetEnumerator() => Array.Empty<object>().GetEnumerator();
        public void Dispose() { }

        private static KeyNotFoundException NotFound(string key) => new("The remote configuration has no key '" + key + "'.");
    }

    private sealed class Holder
    {
        public IService? Service;
    }
}
