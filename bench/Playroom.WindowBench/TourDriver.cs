using System.Diagnostics;
using System.Numerics;
using Motorix;
using Motorix.UI;
using Qex;

namespace Playroom.WindowBench;

/// <summary>
/// Plays the tour inside the host's loop: from the menu, taps each built game's card (real pointer
/// input at the card's screen point, the strip dragged until the card is in view), waits until the game is
/// interactive, plays it for a while (taps and drags on its own targets, as a child would, until the win
/// or <see cref="PlaySeconds"/>), goes back to the menu through the scene loader, and so on for every
/// round. A switch counts from the tap to the first frame in which the target is the active scene
/// and the loader is free again (the fade back has begun and input reaches the scene).
/// </summary>
internal sealed class TourDriver : Behaviour
{
    private const double RestSeconds = 1.0;

    /// <summary>Visits that ended with the game's win window up.</summary>
    public int Wins { get; private set; }

    /// <summary>Taps and drags made in the games.</summary>
    public int Gestures { get; private set; }

    public List<string> Games = new();
    public int Rounds = 3;

    /// <summary>Seconds each visit plays the game before going back (less when the game is won sooner).</summary>
    public double PlaySeconds = 5;

    /// <summary>(game, visit 1-based, seconds from the tap to interactive).</summary>
    public List<(string Game, int Visit, double Seconds)> Opens { get; } = new();

    /// <summary>Seconds from asking for the menu to the menu being interactive.</summary>
    public List<double> Returns { get; } = new();

    /// <summary>
    /// Every switch in three parts (seconds): from the tap to the screen covered, from covered to the
    /// loader free (offers, resources, load, activation), from the loader free to a tap taken (the fade back).
    /// </summary>
    public List<(string Target, double FadeOver, double Load, double FadeBack)> Phases { get; } = new();

    private double _covered = double.NaN, _free = double.NaN;

    /// <summary>(scene, visit, milliseconds and bytes allocated on the main thread) of each frame a scene activated in.</summary>
    public List<(string Scene, int Visit, double Ms, long Bytes)> Activations { get; } = new();

    /// <summary>Peak of the samples taken once each scene was up (megabytes).</summary>
    public double PeakRssMegabytes { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>The window host whose frame costs are watched (null: none watched).</summary>
    public Motorix.Desktop.DesktopHost? Host;

    /// <summary>The longest frame of start-up and of every switch.</summary>
    public SwitchFrames Frames { get; } = new();

    private bool _startupWatched;
    private bool _endWatchNextUpdate;
    private bool _startupEnded;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<string, int> _visits = new();
    private int _round, _index;
    private string? _target;
    private double _since;
    private Stage _stage = Stage.SettleMenu;
    private Vector2? _tapAt;
    private bool _pressed;

    private enum Stage { SettleMenu, Scroll, Drag, Tap, WaitGame, Play, Rest, WaitMenu }

    private readonly GamePlayer _player = new(7);

    private const int DragFrames = 10;
    private int _dragStep, _drags;
    private Vector2 _dragFrom, _dragBy;

    private double Now => _clock.Elapsed.TotalSeconds;

    // The frame an activation happened in: from this driver's update before it to the one after.
    private double _lastUpdate;
    private long _lastBytes;
    private string? _activated;
    private bool _hooked;

    private static bool Interactive(string scene) =>
        SceneLoaderBase.GetCurrentSceneName() == scene && !SceneLoaderBase.IsLoadingLevel() && !ServiceFade.BlocksTaps;

    protected override void OnUpdate()
    {
        double now = Now;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // The host's last frame is the one this update follows: the frame an activation happened in, if one did.
        if (Host is { } host)
        {
            if (!_startupWatched) { _startupWatched = true; Frames.Begin(SwitchFrames.StartUp, SwitchFrames.StartUp, 1, 1); }
            Frames.Observe(host.LastFrame, SceneLoaderBase.GetCurrentSceneName(), _activated is not null, !SceneLoaderBase.IsLoadingLevel() && ServiceFade.BlocksTaps);
        }
        if (_endWatchNextUpdate) { _endWatchNextUpdate = false; Frames.End(); }
        if (_activated is { } scene)
        {
            int visit = scene == "MainMenu" ? 0 : _visits.GetValueOrDefault(scene) + 1;
            Activations.Add((scene, visit, (now - _lastUpdate) * 1000, bytes - _lastBytes));
            _activated = null;
        }
        if (!_hooked)
        {
            _hooked = true;
            Engine.Scenes.ActiveSceneChanged += (_, to) => _activated = to.Name;
            SceneLoaderBase.OnScreenObscured += () => _covered = Now;
        }
        _lastUpdate = now;
        _lastBytes = bytes;
        if (Finished) return;
        switch (_stage)
        {
            case Stage.SettleMenu:
                if (!Interactive("MainMenu")) { _since = Now; return; }
                if (!_startupEnded) { _startupEnded = true; Frames.End(); } // start-up ends as the menu first takes a tap
                if (Now - _since < RestSeconds) return;
                if (_index >= Games.Count) { _index = 0; _round++; }
                if (_round >= Rounds) { Finish(); return; }
                _target = Games[_index++];
                _stage = Stage.Scroll;
                _drags = 0;
                return;
            case Stage.Scroll:
            {
                _tapAt = CardPoint(_target!);
                float width = Engine.Screen.Width;
                // A card off to the side is dragged into view first, as a child would swipe the strip.
                if (_tapAt is { } at && (at.X < 0.1f * width || at.X > 0.9f * width) && _drags < 8)
                {
                    _drags++;
                    _dragFrom = new Vector2(width / 2, at.Y);
                    _dragBy = new Vector2(Math.Clamp(width / 2 - at.X, -0.7f * width, 0.7f * width), 0);
                    _dragStep = 0;
                    _stage = Stage.Drag;
                    return;
                }
                _stage = Stage.Tap;
                return;
            }
            case Stage.Drag:
            {
                var input = Engine.Input;
                var point = _dragFrom + _dragBy * (_dragStep / (float)DragFrames);
                var at = new Vector2(point.X, Engine.Screen.Height - point.Y);
                if (_dragStep == 0) input.QueuePointerDown(at);
                else input.QueuePointerMove(at);
                if (_dragStep == DragFrames) { input.QueuePointerUp(at); _stage = Stage.Scroll; _since = Now; }
                _dragStep++;
                return;
            }
            case Stage.Tap:
                // A finger's press and release reach the game in two frames; the switch counts from the release.
                if (_tapAt is { } p)
                {
                    var at = new Vector2(p.X, Engine.Screen.Height - p.Y);
                    if (!_pressed)
                    {
                        Engine.Input.QueuePointerDown(at);
                        _pressed = true;
                        return;
                    }
                    Engine.Input.QueuePointerUp(at);
                    _pressed = false;
                }
                else SceneLoaderBase.SwitchToScene(_target!, -1f); // no card for it: the loader directly
                StartLeg("to " + _target);
                _since = Now;
                _stage = Stage.WaitGame;
                int next = _visits.GetValueOrDefault(_target!) + 1;
                Frames.Begin(next == 1 ? "card -> game, first visits" : "card -> game, later visits", "to " + _target, next, Host?.Frames + 1 ?? 0);
                return;
            case Stage.WaitGame:
                if (Now - _since > 10) { Console.Error.WriteLine($"{_target} did not open"); Finish(); return; }
                if (!Interactive(_target!)) return;
                NotePhases(_target!);
                int visit = _visits[_target!] = _visits.GetValueOrDefault(_target!) + 1;
                Opens.Add((_target!, visit, Now - _since));
                _endWatchNextUpdate = true;
                Sample();
                _since = Now;
                _player.Start();
                _stage = Stage.Play;
                return;
            case Stage.Play:
                if (Now - _since < PlaySeconds && _player.Step(Engine)) return;
                _player.Stop(Engine);
                Wins += _player.Won ? 1 : 0;
                Gestures += _player.Gestures;
                Sample();
                _since = Now;
                _stage = Stage.Rest;
                return;
            case Stage.Rest:
                if (Now - _since < RestSeconds) return;
                _since = Now;
                SceneLoaderBase.SwitchToScene("MainMenu", -1f);
                StartLeg("back from " + _target);
                _stage = Stage.WaitMenu;
                Frames.Begin("game -> menu", "from " + _target, _visits.GetValueOrDefault(_target!), Host?.Frames + 1 ?? 0);
                return;
            case Stage.WaitMenu:
                if (Now - _since > 10) { Console.Error.WriteLine("the menu did not come back"); Finish(); return; }
                if (!Interactive("MainMenu")) return;
                NotePhases("MainMenu");
                Returns.Add(Now - _since);
                _endWatchNextUpdate = true;
                Sample();
                _since = Now;
                _stage = Stage.SettleMenu;
                return;
        }
    }

    // Late in the frame the transition completed in (its routines ran after the updates): the loader is free.
    protected override void OnLateUpdate()
    {
        if (_stage is Stage.WaitGame or Stage.WaitMenu && double.IsNaN(_free) && !double.IsNaN(_covered) && _covered >= _since && !SceneLoaderBase.IsLoadingLevel())
            _free = Now;
    }

    private void NotePhases(string target)
    {
        if (!double.IsNaN(_covered) && !double.IsNaN(_free) && _covered >= _since)
            Phases.Add((target, _covered - _since, _free - _covered, Now - _free));
        _covered = _free = double.NaN;
    }

    /// <summary>
    /// The highest resident memory of each leg of the tour ("to Balloons": the switch and the play;
    /// "back from Balloons": the way back and the rest at the menu), from the kernel's high-water
    /// mark, which each leg starts afresh.
    /// </summary>
    public List<(string Leg, double Megabytes)> LegPeaks { get; } = new();

    private string? _leg;
    private double _peakOfLegs;

    /// <summary>The whole run's highest resident memory (megabytes), though each leg reset the kernel's mark.</summary>
    public double PeakMegabytes => Math.Max(_peakOfLegs, Figures.SelfMegabytes("VmHWM"));

    private void StartLeg(string? leg)
    {
        if (_leg is not null)
        {
            double hwm = Figures.SelfMegabytes("VmHWM");
            LegPeaks.Add((_leg, hwm));
            _peakOfLegs = Math.Max(_peakOfLegs, hwm);
        }
        _leg = leg;
        if (leg is null) return;
        _peakOfLegs = Math.Max(_peakOfLegs, Figures.SelfMegabytes("VmHWM"));
        try { File.WriteAllText("/proc/self/clear_refs", "5"); } // resets VmHWM to the current size
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Sample()
    {
        double rss = Figures.SelfMegabytes("VmRSS");
        if (rss <= PeakRssMegabytes) return;
        PeakRssMegabytes = rss;
        PeakScene = SceneLoaderBase.GetCurrentSceneName();
    }

    /// <summary>The scene that was up at the highest sample.</summary>
    public string PeakScene { get; private set; } = "";

    // The window stays open: the benchmark goes on to measure the menu at rest.
    private void Finish()
    {
        StartLeg(null);
        Finished = true;
    }

    private static UIButton? Card(string game)
    {
        foreach (var b in Engine.Current.Scenes.FindAll<UIButton>())
            if (b.scenes.ToString() == game) return b;
        return null;
    }

    // The card's centre in top-left screen pixels, as a finger would find it.
    private static Vector2? CardPoint(string game)
    {
        if (Card(game) is not { } card) return null;
        var rt = (RectTransform)card.Transform;
        var canvas = Canvas.RootOf(rt)!;
        canvas.UpdateLayout();
        var r = rt.Rect;
        return Vector2.Transform(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), canvas.LocalToDraw(rt));
    }
}
