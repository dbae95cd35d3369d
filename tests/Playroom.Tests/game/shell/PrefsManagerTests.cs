/*
 * Checks PrefsManager from both sides: values are written through the manager and read back from
 * the engine's secure store, or the other way round through its overloads. The constructor boots a
 * host with code scenes and adds a manager by hand, so each test starts with one live instance.
 * The later tests cover that instance's life, from a duplicate and a scene change to its absence,
 * and the moment when changes are saved.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.game.shell;

public sealed class PrefsManagerTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene", "MainMenu"));
    private readonly PrefsManager _prefs;

    /// <summary>
    /// Boot comes first, so the manager is added to a running engine.
    /// </summary>
    public PrefsManagerTests()
    {
        _host.Host.Boot();
        _prefs = new GameObject("Prefs").AddComponent<PrefsManager>();
    }

    public void Dispose() => _host.Dispose();

    private ISecurePreferenceStore Secure => _host.Engine.SecurePrefs;

    [Fact]
    public void A_defaulting_read_creates_the_key_once_and_later_defaults_do_not_overwrite_it()
    {
        // The first read finds no key and stores its default, 5; the second offers 9 but gets the
        // stored 5. Enum member and plain string name the same key.
        Assert.Equal(5, _prefs.GetInt(PrefsStrings.Session, 5));
        Assert.Equal(5, Secure.GetInt("Session"));
        Assert.Equal(5, _prefs.GetInt(PrefsStrings.Session, 9));
        Assert.Equal(5, _prefs.GetInt("Session"));

        // Floats differ from ints: the default 2.5 is returned but not stored, so the next read
        // without a default gives 0.
        Assert.Equal(2.5f, _prefs.GetFloat(PrefsStrings.AdsTime, 2.5f));
        Assert.False(Secure.HasKey("AdsTime"));
        Assert.Equal(0f, _prefs.GetFloat(PrefsStrings.AdsTime));
        Assert.Equal(0, _prefs.GetInt(PrefsStrings.GameCounter));
        Assert.Equal("", _prefs.GetString(PrefsStrings.GameCounter));
    }

    [Fact]
    public void Values_go_to_the_secure_store_under_the_member_names()
    {
        _prefs.SetInt(PrefsStrings.Session, 3);
        // UpInt adds to what is stored: 3 + 2 = 5 for Session, while GameCounter has no value yet
        // and counts from 0 to 4.
        _prefs.UpInt(PrefsStrings.Session, 2);
        _prefs.UpInt(PrefsStrings.GameCounter, 4);
        _prefs.SetFloat(PrefsStrings.AdsTime, 1.5f);
        _prefs.UpFloat(PrefsStrings.AdsTime, 1f);
        _prefs.SetString(PrefsStrings.Sound, "x");
        _prefs.SetInt("Custom", 8);

        Assert.Equal(5, Secure.GetInt("Session"));
        Assert.Equal(4, Secure.GetInt("GameCounter"));
        Assert.Equal(2.5f, Secure.GetFloat("AdsTime"));
        Assert.Equal("x", Secure.GetString("Sound"));
        Assert.Equal(8, Secure.GetInt("Custom"));
        Assert.False(_host.Engine.Prefs.HasKey("Session"));
    }

    [Fact]
    public void Flags_with_an_extra_part_live_under_the_name_followed_directly_by_it()
    {
        // The key is "Session" + "abc" with no separator. The read with "ab" shows that a shorter
        // part does not match.
        _prefs.SetBool(PrefsStrings.Session, "abc", true);
        Assert.True(_prefs.GetBool(PrefsStrings.Session, "abc"));
        Assert.False(_prefs.GetBool(PrefsStrings.Session, "ab"));
        Assert.True(Secure.GetBool("Sessionabc"));
        _prefs.SetBool(PrefsStrings.AdsTime, true);
        Assert.True(Secure.GetBool("AdsTime"));
    }

    [Fact]
    public void Deleting_clears_only_the_secure_store()
    {
        _host.Engine.Prefs.SetInt("music", 0);
        _prefs.SetInt(PrefsStrings.Session, 4);
        _prefs.SetInt(PrefsStrings.AdsTime, 7);

        // One key goes first, to show that its neighbour stays; then DelPrefs clears the rest. The
        // plain store is read with default 1, so the expected 0 can only be the value set above.
        _prefs.DelKey(PrefsStrings.AdsTime);
        Assert.False(Secure.HasKey("AdsTime"));
        Assert.True(Secure.HasKey("Session"));
        _prefs.DelPrefs();

        Assert.False(Secure.HasKey("Session"));
        Assert.Equal(0, _host.Engine.Prefs.GetInt("music", 1));
    }

    [Fact]
    public void One_instance_lives_a_later_copy_removes_its_own_object_and_the_first_survives_scene_changes()
    {
        Assert.Same(_prefs, PrefsManager.instance);
        var second = new GameObject("Second");
        second.AddComponent<PrefsManager>();
        // The duplicate's object is gone only after a frame has run, and a destroyed engine object
        // converts to false.
        _host.Step();
        Assert.False(second);

        SceneLoader.SwitchToScene(Scenes.MainMenu, 0f);
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 5));
        Assert.True(_prefs);
        Assert.Same(_prefs, PrefsManager.instance);
        Assert.Equal(SceneManager.PersistentSceneName, _prefs.GameObject.Scene!.Name);
    }

    [Fact]
    public void Without_any_instance_the_first_use_makes_one_and_says_so()
    {
        // The set-up instance has to be gone before the static property is read, otherwise it
        // would simply be returned.
        EngineObject.Destroy(_prefs.GameObject);
        _host.Step();

        var made = PrefsManager.instance;
        made.SetInt(PrefsStrings.Session, 1);

        Assert.True(made);
        Assert.Same(made, PrefsManager.instance);
        Assert.True(_host.Logged(LogKind.Warning, "No scene holds a PrefsManager"));
    }

    [Fact]
    public void Changes_are_written_at_the_next_frame_without_waiting_for_a_clean_quit()
    {
        var secure = (MemorySecurePreferenceStore)Secure;
        var plain = (MemoryPreferenceStore)_host.Engine.Prefs;
        // Saves are counted relative to this point, as start-up may have saved already. Two
        // changes in one frame lead to one save at the next step, and three idle frames add none.
        int before = secure.SaveCount;
        _prefs.UpInt(PrefsStrings.Session, 1);
        _prefs.SetBool(PrefsStrings.Session, "x", true);
        Assert.Equal(before, secure.SaveCount);
        _host.Step();
        Assert.Equal(before + 1, secure.SaveCount);
        Assert.True(plain.SaveCount >= 1);
        _host.Step(3);
        Assert.Equal(before + 1, secure.SaveCount);
    }
}
