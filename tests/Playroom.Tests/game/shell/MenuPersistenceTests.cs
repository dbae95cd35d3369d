/*
 * Runs the game several times over the same preference files to show what survives a restart.
 * Launch builds a new host with new stores each time, so only the files carry state from one run
 * to the next, and quitting writes them. One test follows the switches and the session count over
 * three runs. The other damages the secure file between runs and checks which count comes back.
 */
using Motorix;
using Motorix.AudioPackage;
using Qex;

namespace Playroom.Tests.game.shell;

/// <summary>Launches of the real game on one set of preference files, as a player restarting it.</summary>
public sealed class MenuPersistenceTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps parallel or earlier runs from sharing files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "playroom-menu-" + Guid.NewGuid().ToString("N"));

    private string PlainFile => Path.Combine(_folder, "prefs.json");
    private string SecureFile => Path.Combine(_folder, "secure.dat");
    private string KeyFile => Path.Combine(_folder, "secure.key");

    public void Dispose()
    {
        // Delete throws if the folder was never created, which must not hide the real result of a
        // test.
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>Starts the game, lets <paramref name="play"/> use the menu, then quits (which saves).</summary>
    private void Launch(Action<QexTestHost> play)
    {
        using var host = new QexTestHost(useContent: true, configure: o =>
        {
            o.Prefs = new FilePreferenceStore(PlainFile);
            o.SecurePrefs = new SecurePreferenceStore(SecureFile, KeyFile);
        });
        MenuHost.Boot(host);
        play(host);
        // Has to come before the host is disposed at the end of the method, or the next launch
        // would find nothing from this save.
        host.Engine.NotifyQuit();
    }

    private static int Session(QexTestHost host) => PrefsManager.instance.GetInt(PrefsStrings.Session);

    [Fact]
    public void Switches_and_the_launch_count_come_back_after_a_restart()
    {
        Launch(host =>
        {
            Assert.Equal(1, Session(host));
            var menu = MenuHost.Controller(host);
            menu.SetMusic();
            menu.SetSound();
        });
        Launch(host =>
        {
            var menu = MenuHost.Controller(host);
            Assert.Equal(2, Session(host));
            Assert.False(menu.MusicOn);
            Assert.False(menu.SoundOn);
            Assert.Equal(0.5f, MenuSwitches.Music(host).Color.A);
            Assert.Equal(0f, SoundLibrary.Instance!.PlaylistMasterVolume);
            // Turns only the music back on, so the third launch can tell the two switches apart.
            menu.SetMusic();
        });
        Launch(host =>
        {
            var menu = MenuHost.Controller(host);
            Assert.Equal(3, Session(host));
            Assert.True(menu.MusicOn);
            Assert.False(menu.SoundOn);
            Assert.Equal(1f, MenuSwitches.Music(host).Color.A);
        });
    }

    [Theory]
    [InlineData("edited", true, 1)]
    [InlineData("cut short", true, 1)]
    [InlineData("edited", false, 42)]
    [InlineData("cut short", false, 42)]
    public void A_damaged_secure_file_falls_back_to_its_last_good_copy_or_counts_afresh_and_the_plain_switches_are_untouched(
        string damage, bool backupDamagedToo, int session)
    {
        Launch(host =>
        {
            // Booting adds one to the stored count. An intact backup brings 41 back and the next
            // launch shows 42; with both copies damaged the count restarts at 1.
            PrefsManager.instance.SetInt(PrefsStrings.Session, 41);
            MenuHost.Controller(host).SetMusic();
        });
        Assert.True(File.Exists(SecureFile + ".bak"), "every save keeps the previous copy");
        Damage(SecureFile, damage);
        if (backupDamagedToo) Damage(SecureFile + ".bak", damage);

        Launch(host =>
        {
            Assert.Equal(session, Session(host));
            // The music switch was turned off in the first launch and lives in the other file, so
            // it must still be off.
            Assert.False(MenuHost.Controller(host).MusicOn);
            Assert.True(host.Host.LogEntries.Any(e => e.Kind == LogKind.Warning), "the damage is reported");
            Assert.Equal(0, host.Engine.Log.ErrorCount);
            // The default comes back, so the recovered store holds no other value under this key.
            Assert.Equal(7, PrefsManager.instance.GetInt(PrefsStrings.AdsTime, 7));
        });
        // One higher again, 43 or 2, shows that the store saves normally after the recovery.
        Launch(host => Assert.Equal(session + 1, Session(host)));
    }

    private static void Damage(string file, string how)
    {
        var bytes = File.ReadAllBytes(file);
        // Flips the lowest bit of the last byte, for example 0x40 to 0x41, and leaves the length
        // alone. The other kind keeps the first half, so 101 bytes become 50.
        if (how == "edited") bytes[^1] ^= 0x01;
        else bytes = bytes[..(bytes.Length / 2)];
        File.WriteAllBytes(file, bytes);
    }
}
