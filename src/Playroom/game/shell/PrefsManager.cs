using Motorix;

namespace Qex;

/// <summary>
/// The game's door to the tamper-resistant preferences (<see cref="Engine.SecurePrefs"/>): launch counters
/// and advertising times that a player must not reset by editing a file. One instance lives for the
/// whole run; copies in reloaded scenes remove themselves. Reads never fail: an absent key (or one the
/// store rejected as edited) reads as its default. Every change is written at the next frame, as the
/// plain preferences are: a game killed at logout keeps its launch counter.
/// </summary>
public sealed class PrefsManager : Behaviour
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    private static PrefsManager? _instance
    {
        get => s_engineState.Value._instance;
        set => s_engineState.Value._instance = value;
    }

    /// <summary>
    /// The live instance. Found in the loaded scenes on first use; when no scene holds one, one is made
    /// (with a warning) so that callers never have to check.
    /// </summary>
    public static PrefsManager instance
    {
        get
        {
            if (_instance) return _instance!;
            _instance = GameObject.FindFirstObjectOfType<PrefsManager>(includeInactive: true);
            if (_instance is null)
            {
                QexDebug.Game.Warning("No scene holds a PrefsManager; one was made for the rest of the run.");
                _instance = new GameObject(nameof(PrefsManager)).AddComponent<PrefsManager>();
            }
            EngineObject.DontDestroyOnLoad(_instance.Transform.Root.GameObject);
            return _instance;
        }
    }

    private ISecurePreferenceStore Store => Engine.SecurePrefs;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (!_instance)
        {
            _instance = this;
            DontDestroyOnLoad(Transform.Root.GameObject);
        }
        else if (!ReferenceEquals(_instance, this))
        {
            Destroy(GameObject);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The integer under the literal text <paramref name="key"/>; 0 when absent.</summary>
    public int GetInt(string key) => Store.GetInt(key, 0);

    /// <summary>The integer under <paramref name="key"/>; 0 when absent.</summary>
    public int GetInt(PrefsStrings key) => Store.GetInt(key.ToString(), 0);

    /// <summary>The integer under <paramref name="key"/>; an absent key is first created with <paramref name="def"/>.</summary>
    public int GetInt(PrefsStrings key, int def)
    {
        var name = key.ToString();
        if (!Store.HasKey(name)) { Store.SetInt(name, def); Changed(); }
        return Store.GetInt(name, 0);
    }

    public void SetInt(PrefsStrings key, int value) { Store.SetInt(key.ToString(), value); Changed(); }

    public void SetInt(string key, int value) { Store.SetInt(key, value); Changed(); }

    /// <summary>Adds <paramref name="upValue"/> to the stored integer (absent counts as 0).</summary>
    public void UpInt(PrefsStrings key, int upValue) => SetInt(key, GetInt(key) + upValue);

    public void SetFloat(PrefsStrings key, float value) { Store.SetFloat(key.ToString(), value); Changed(); }

    /// <summary>The float under <paramref name="key"/>; 0 when absent.</summary>
    public float GetFloat(PrefsStrings key) => Store.GetFloat(key.ToString(), 0f);

    /// <summary>The float under <paramref name="key"/>; <paramref name="def"/> when absent (nothing is stored).</summary>
    public float GetFloat(PrefsStrings key, float def) => Store.GetFloat(key.ToString(), def);

    /// <summary>Adds <paramref name="upValue"/> to the stored float (absent counts as 0).</summary>
    public void UpFloat(PrefsStrings key, float upValue) => SetFloat(key, GetFloat(key) + upValue);

    public void SetString(PrefsStrings key, string value) { Store.SetString(key.ToString(), value); Changed(); }

    /// <summary>The text under <paramref name="key"/>; empty when absent.</summary>
    public string GetString(PrefsStrings key) => Store.GetString(key.ToString(), string.Empty);

    public void SetBool(PrefsStrings key, bool value) { Store.SetBool(key.ToString(), value); Changed(); }

    /// <summary>Stores a flag under the key's name directly followed by <paramref name="extPar"/> (a per-item flag).</summary>
    public void SetBool(PrefsStrings key, string extPar, bool value) { Store.SetBool(key + extPar, value); Changed(); }

    /// <summary>The flag under the key's name followed by <paramref name="extPar"/>; false when absent.</summary>
    public bool GetBool(PrefsStrings key, string extPar) => Store.GetBool(key + extPar, false);

    public void DelKey(PrefsStrings key) { Store.DeleteKey(key.ToString()); Changed(); }

    /// <summary>Empties the tamper-resistant store; the plain preferences are left alone.</summary>
    public void DelPrefs() { Store.DeleteAll(); Changed(); }

    // Any number of changes in a frame make one write of both stores.
    private static void Changed() => NextFrameCall.SavePrefs();

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public PrefsManager? _instance;
    }
}
