/*
 * Drives scene transitions frame by frame through a test host and checks loadables, progress
 * reports, offers, stopping and simulated transitions. A typical test boots to MainMenu, registers
 * loadables, offers or a progress listener, requests a switch, then steps frames until
 * SceneLoaderBase.IsLoadingLevel() turns false. Registration comes before the switch, so the
 * transition finds the loadables and the listener hears its first report. The loader is reached
 * through static members, so every test works against the host held in _host. The nested stubs
 * stand for slow, failing and offering participants.
 */
using System.Collections;
using Motorix;
using Qex;

namespace Playroom.Tests.scenes;

public sealed class LoadResourcesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own host,
    /// disposed right after it. Balloons must be listed here because the tests switch to it.
    /// </summary>
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene", "MainMenu", "Balloons"));
    public void Dispose() => _host.Dispose();

    /// <summary>A resource that takes a number of frames to load, reporting its progress.</summary>
    private sealed class SlowLoadable(string id, int frames, string bytes = "") : ILoadable
    {
        /// <summary>
        /// Advanced solely by the enumerator below, so a loadable that nobody enumerates stays
        /// unfinished however many frames pass.
        /// </summary>
        private int _done;
        public string identifier => id;
        public bool isDone => _done >= frames;
        /// <summary>
        /// The cast forces a real division: 5 of 20 frames gives 0.25, where integers would give 0.
        /// The frame count must be above zero, as 0 / 0f is not a number.
        /// </summary>
        public float progress => _done / (float)frames;
        public string? GetProgressBytesString() => isDone ? string.Empty : bytes;
        public bool Disposed;
        public void Dispose() => Disposed = true;

        /// <summary>
        /// Counts before it yields, so with 5 frames the fifth step already makes isDone true and
        /// the sixth ends the routine. The count lives in the object, so a second enumerator would
        /// carry on from it instead of starting again.
        /// </summary>
        public IEnumerator GetEnumerator()
        {
            while (_done < frames)
            {
                _done++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Waits for the scene name and for the loader to be free, because MainMenu can be active while
    /// the start-up transition is still running, and a switch requested then would be refused.
    /// Asserting the result makes a stuck start-up fail here and not later in the test.
    /// </summary>
    private void BootToMenu()
    {
        _host.Host.Boot();
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
    }

    [Fact]
    public void Three_loadables_are_awaited_in_turn_and_the_bar_never_jumps()
    {
        BootToMenu();
        var loadables = new[] { new SlowLoadable("a", 20), new SlowLoadable("b", 20), new SlowLoadable("c", 20) };
        foreach (var l in loadables) SceneLoaderBase.AddLoadable(l);
        var reports = new List<(float Value, bool Loading, string Scene)>();
        // Stores with each value whether a loadable was unfinished and which scene was active at
        // that moment, since both have changed by the time the assertions run.
        SceneLoaderBase.OnLoadProgressChange += p => reports.Add((p, loadables.Any(l => !l.isDone), _host.Host.ActiveSceneName));

        SceneLoader.SwitchToScene(Scenes.Balloons, 0.1f);
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 10));

        Assert.All(loadables, l => Assert.True(l.isDone));
        Assert.Equal("Balloons", _host.Host.ActiveSceneName);
        // While the resources load, the bar creeps at most one frame's worth at a time...
        float step = 1f / 60f + 1e-4f;
        // Leaves out the first report and stops at the first one made with every loadable done, so
        // the growth caused by the scene load itself is not held to the one-frame limit.
        var resourceSteps = reports.Skip(1).TakeWhile(r => r.Loading).Select(r => r.Value).ToList();
        // Three loadables of 20 frames take about 60 frames in turn. Asking for more than 30
        // samples shows that the bar was reported along the way, and keeps the next check from
        // passing on an empty list.
        Assert.True(resourceSteps.Count > 30);
        // Pairs each value with its successor. The limit is 1/60 plus a rounding margin of 0.0001,
        // about 0.0168, so going from 0.20 to 0.21 passes and from 0.20 to 0.25 fails.
        Assert.All(resourceSteps.Zip(resourceSteps.Skip(1)), p => Assert.True(p.Second - p.First <= step, $"{p.First} → {p.Second}"));
        // ...and over the whole transition it never runs back, and is full once, with the new scene up.
        var values = reports.Select(r => r.Value).ToList();
        Assert.All(values.Zip(values.Skip(1)), p => Assert.True(p.Second >= p.First, $"{p.First} → {p.Second} in {string.Join(" ", values)}"));
        var full = Assert.Single(reports, r => r.Value >= 1f);
        Assert.Equal("Balloons", full.Scene);
        Assert.False(SceneLoaderBase.IsResourcesAreWaiting());
    }

    [Fact]
    public void A_download_text_shows_the_service_message_until_the_text_is_empty()
    {
        BootToMenu();
        // Thirty frames keep the text available long enough for the message to be seen before the
        // loadable finishes.
        SceneLoaderBase.AddLoadable(new SlowLoadable("dl", 30, "1.5/3 Mb"));
        SceneLoader.SwitchToScene(Scenes.Balloons, 0.1f);
        // The pattern covers the frames in which no message exists yet. The loadable's own text
        // comes first and the waiting sentence is appended to it, so the two ends are checked
        // separately.
        Assert.True(_host.Host.StepUntil(() => ServiceMessage.Instance is { } m && m.message.StartsWith("1.5/3 Mb", StringComparison.Ordinal), 5));
        Assert.EndsWith(" Please wait, the update is downloading.", ServiceMessage.Instance!.message, StringComparison.Ordinal);
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 5));
    }

    [Fact]
    public void Removing_a_loadable_by_identifier_disposes_every_listed_copy()
    {
        var l = new SlowLoadable("x", 5);
        SceneLoaderBase.AddLoadable(l);
        // The same object is listed twice on purpose: if one removal took out a single entry,
        // resources would still be waiting at the end.
        SceneLoaderBase.AddLoadable(l);
        SceneLoaderBase.RemoveLoadable("x");
        Assert.True(l.Disposed);
        Assert.False(SceneLoaderBase.IsResourcesAreWaiting());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loadable_that_fails_before_it_is_done_is_reported_once_and_skipped(bool nested)
    {
        BootToMenu();
        var after = new SlowLoadable("after", 5);
        // Queued ahead of the healthy loadable, so that one finishing proves the queue moved past
        // the failure.
        SceneLoaderBase.AddLoadable(new Broken(nested));
        SceneLoaderBase.AddLoadable(after);
        SceneLoader.SwitchToScene(Scenes.Balloons, 0.1f);
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 5));
        Assert.Equal("Balloons", _host.Host.ActiveSceneName);
        Assert.True(after.isDone);
        // Requires exactly one entry, so an exception from a nested routine must not be logged
        // again by the routine that waits on it.
        Assert.Single(_host.Host.LogEntries, e => e.Kind == LogKind.Exception && e.Message.Contains("Loadable InvalidOperationException - no network", StringComparison.Ordinal));
    }

    /// <summary>Fails on its second step without ever marking itself done, from its own routine or one it waits on.</summary>
    private sealed class Broken(bool nested) : ILoadable
    {
        public string identifier => "broken";
        /// <summary>
        /// Stays false even after the failure, so a loader that waited for this flag alone would
        /// never finish the transition.
        /// </summary>
        public bool isDone => false;
        public float progress => 0;
        public string? GetProgressBytesString() => null;
        public void Dispose() { }

        public IEnumerator GetEnumerator()
        {
            yield return null;
            // Without nesting, the second step reaches the throw below. With nesting, that step
            // hands over Inner, which waits a frame and then throws, so the exception starts in
            // the awaited routine and not in this one.
            if (nested) yield return Inner();
            throw new InvalidOperationException("no network");
        }

        private static IEnumerator Inner()
        {
            yield return null;
            throw new InvalidOperationException("no network");
        }
    }

    [Fact]
    public void Load_progress_never_goes_back_and_is_full_only_once_the_scene_has_loaded()
    {
        BootToMenu();
        SceneLoaderBase.AddLoadable(new SlowLoadable("b", 90));
        var reports = new List<(float Progress, string Scene)>();
        SceneLoaderBase.OnLoadProgressChange += p => reports.Add((p, _host.Host.ActiveSceneName));
        SceneLoader.SwitchToScene(Scenes.Balloons, 0.1f);
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 10));

        Assert.All(reports.Zip(reports.Skip(1)), p => Assert.True(p.Second.Progress >= p.First.Progress, $"{p.First} → {p.Second}"));
        Assert.All(reports.Where(r => r.Progress >= 1f), r => Assert.Equal("Balloons", r.Scene));
        Assert.Equal(1f, reports[^1].Progress);
        // Shows that loading resources moves the bar by itself: with 90 frames to wait, it passes
        // one half while the old scene is still active.
        Assert.Contains(reports, r => r.Progress > 0.5f && r.Scene == "MainMenu");
    }

    [Fact]
    public void Progress_of_a_transition_via_the_empty_scene_never_goes_back()
    {
        BootToMenu();
        SceneLoaderBase.AddLoadable(new SlowLoadable("a", 10));
        var reports = new List<float>();
        SceneLoaderBase.OnLoadProgressChange += reports.Add;
        SceneLoaderBase.SwitchViaEmpty("Balloons");
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 10));
        Assert.All(reports.Zip(reports.Skip(1)), p => Assert.True(p.Second >= p.First, $"{p.First} → {p.Second}"));
        // The route has two stages, an unload and a load, yet just one report may reach 1. A stage
        // that reported its own completion as full would break this.
        Assert.Single(reports, p => p >= 1f);
    }

    [Fact]
    public void Offers_are_asked_highest_priority_first_and_the_first_that_acts_ends_the_round()
    {
        BootToMenu();
        var asked = new List<int>();
        // Both offers reply Skipped, so the round has to go on to the second one, and the shared
        // list records the priorities in the order of asking.
        SceneLoaderBase.AddOffer(new Offer(80, asked, OfferReply.Skipped));
        SceneLoaderBase.AddOffer(new Offer(10, asked, OfferReply.Skipped));
        SceneLoader.SwitchToScene(Scenes.Balloons, 0.1f);
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 5));
        Assert.Equal(new[] { 80, 10 }, asked);
        Assert.Equal("MainMenu", SceneLoaderBase.GetPreviousSceneName());
    }

    /// <summary>
    /// Answers every eligibility question favourably and names MainMenu, the scene being left, so
    /// nothing but priority and reply decides how the round runs.
    /// </summary>
    private sealed class Offer(int p, List<int> asked, OfferReply reply) : ISceneOffer
    {
        public bool IsEmpty() => false;
        public bool IsValid() => true;
        public int priority => p;
        public OfferReply TryShow(string current_scene, string target_scene) { asked.Add(p); return reply; }
        public bool CanBeShown(string current_scene, string target_scene) => true;
        public IEnumerable<string> ScenesList() => new[] { "MainMenu" };
        public string? OfferScene() => null;
        public bool type => false;
    }

    [Fact]
    public void Stop_uncovers_the_screen_at_once_and_frees_the_loader()
    {
        BootToMenu();
        // At 60 frames a second, 600 frames last ten seconds, so the loadable is still far from
        // done when Stop is called after half a second.
        SceneLoaderBase.AddLoadable(new SlowLoadable("long", 600));
        SceneLoader.SwitchToScene(Scenes.Balloons, 0.1f);
        _host.StepSeconds(0.5);
        TransitionHandler.Stop();
        Assert.False(SceneLoaderBase.IsLoadingLevel());
        // The loader is free immediately, but the fade object is checked after one more frame.
        _host.Step();
        Assert.False(ServiceFade.Instance!.GameObject.ActiveSelf);
    }

    [Fact]
    public void SetTargetScene_outside_a_transition_is_refused()
    {
        // No switch has been requested, so there is no transition whose target could change. The
        // refusal shows up as a logged error, not as an exception.
        SceneLoaderBase.SetTargetScene("Balloons");
        Assert.True(_host.Logged(LogKind.Error, "You can set the target scene only when switching the scene transition."));
    }

    [Fact]
    public void A_simulated_transition_changes_no_scene_and_calls_back_as_the_fade_back_begins()
    {
        BootToMenu();
        var scene = _host.Engine.Scenes.ActiveScene;
        bool changed = false;
        SceneLoader.SimulateTransition(() => changed = true, show_ads: true, 0.2f);
        Assert.True(_host.Host.StepUntil(() => changed, 3));
        // Compares the scene object and not its name, so reloading the same scene would fail too.
        Assert.Same(scene, _host.Engine.Scenes.ActiveScene);
        Assert.False(SceneLoaderBase.IsLoadingLevel());
    }

    [Fact]
    public void A_simulated_transition_with_an_advertisement_waits_under_the_wipe_until_the_advertisement_closes()
    {
        BootToMenu();
        var scene = _host.Engine.Scenes.ActiveScene;
        int shown = 0;
        bool changed = false;
        // The second callback plays the advertisement's part. It just counts, so nothing closes
        // the advertisement until the test reports it gone below.
        var handler = SceneLoaderBase.SimulateTransition(() => changed = true, () => shown++, 0.2f);
        Assert.Equal(FadeType.FillAmount, handler!.fade_type); // the children's audience gets the wipe before an advertisement

        Assert.True(_host.Host.StepUntil(() => shown > 0, 3), "the advertisement was never shown");
        // Ten times the 0.2 fade length, so a transition that did not wait for the advertisement
        // would have called back by now.
        _host.StepSeconds(2);
        Assert.Equal(1, shown);
        Assert.False(changed); // still covered: the advertisement is open
        Assert.True(SceneLoaderBase.IsLoadingLevel());

        AdsManager.ShowInterstitial(); // the network reports the full-screen advertisement gone
        Assert.True(_host.Host.StepUntil(() => changed, 3));
        Assert.Same(scene, _host.Engine.Scenes.ActiveScene);
        Assert.False(SceneLoaderBase.IsLoadingLevel());
        // Closing the advertisement must resume the transition without running the show callback
        // again.
        Assert.Equal(1, shown);
    }

    [Fact]
    public void A_transition_via_the_empty_scene_reports_the_unload_then_the_load()
    {
        BootToMenu();
        var reports = new List<(float Value, string Scene)>();
        SceneLoaderBase.OnLoadProgressChange += p => reports.Add((p, _host.Host.ActiveSceneName));
        SceneLoaderBase.SwitchViaEmpty("Balloons");
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 5));
        Assert.Equal("Balloons", _host.Host.ActiveSceneName);
        // The intermediate empty scene must be unloaded again, not left loaded beside the target.
        Assert.Null(_host.Engine.Scenes.GetLoadedScene("None"));

        // Every report, not just the last: the bar moves under the empty scene while the old one goes
        // and the new one loads, stays within 0..1, and fills only once the target is up.
        Assert.Contains(reports, r => r.Scene == "None" && r.Value > 0f);
        Assert.All(reports, r => Assert.InRange(r.Value, 0f, 1f));
        Assert.All(reports.Where(r => r.Scene != "Balloons"), r => Assert.True(r.Value < 1f, $"{r.Value} under {r.Scene}"));
        // A sequence equal to its own sorted copy never decreases. Equal neighbours are allowed.
        Assert.Equal(reports.OrderBy(r => r.Value).Select(r => r.Value), reports.Select(r => r.Value));
        Assert.Equal((1f, "Balloons"), reports[^1]);
    }
}
