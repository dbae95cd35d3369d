using System.Diagnostics;
using System.Numerics;
using Motorix;
using Motorix.UI;
using Qex;

namespace Playroom.WindowBench;

/// <summary>
/// Plays the tour inside the host's loop: from the menu, taps each built game's card (real pointer
/// input at the card's screen point, the card scrolled into view first), waits until the game is
/// interactive, rests a moment, goes back to the menu through the scene loader, and so on for every
/// round. A switch counts from the tap to the first frame in which the target is the active scene
/// and the loader is free again (the fade back has begun and input reaches the scene).
/// </summary>
internal sealed class TourDriver : Behaviour
{
    private const double RestSeconds = 1.0;

    public List<string> Games = new();
    public int Rounds = 3;

    /// <summary>(game, visit 1-based, seconds from the tap to interactive).</summary>
    public List<(string Game, int Visit, double Seconds)> Opens { get; } = new();

    /// <summary>Seconds from asking for the menu to the menu being interactive.</summary>
    public List<double> Returns { get; } = new();

    /// <summary>(scene, visit, milliseconds and bytes allocated on the main thread) of each frame a scene activated in.</summary>
    public List<(string Scene, int Visit, double Ms, long Bytes)> Activations { get; } = new();

    /// <summary>Peak of the samples taken once each scene was up (megabytes).</summary>
    public double PeakRssMegabytes { get; private set; }

    public bool Finished { get; private set; }

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<string, int> _visits = new();
    private int _round, _index;
    private string? _target;
    private double _since;
    private Stage _stage = Stage.SettleMenu;
    private Vector2? _tapAt;

    private enum Stage { SettleMenu, Scroll, Tap, WaitGame, Rest, WaitMenu }

    private double Now => _clock.Elapsed.TotalSeconds;

    // The frame an activation happened in: from this driver's update before it to the one after.
    private double _lastUpdate;
    private long _lastBytes;
    private string? _activated;
    private bool _hooked;

    private static bool Interactive(string scene) =>
        SceneLoaderBase.GetCurrentSceneName() == scene && !SceneLoaderBase.IsLoadingLevel();

    protected override void OnUpdate()
    {
        double now = Now;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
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
        }
        _lastUpdate = now;
        _lastBytes = bytes;
        if (Finished) return;
        switch (_stage)
        {
            case Stage.SettleMenu:
                if (!Interactive("MainMenu")) { _since = Now; return; }
                if (Now - _since < RestSeconds) return;
                if (_index >= Games.Count) { _index = 0; _round++; }
                if (_round >= Rounds) { Finish(); return; }
                _target = Games[_index++];
                _stage = Stage.Scroll;
                ScrollToCard(_target);
                return;
            case Stage.Scroll:
                _tapAt = CardPoint(_target!);
                _stage = Stage.Tap;
                return;
            case Stage.Tap:
                _since = Now;
                if (_tapAt is { } p)
                {
                    var input = Engine.Input;
                    var at = new Vector2(p.X, Engine.Screen.Height - p.Y);
                    input.QueuePointerDown(at);
                    input.QueuePointerUp(at);
                }
                else SceneLoaderBase.SwitchToScene(_target!, -1f); // no card for it: the loader directly
                _stage = Stage.WaitGame;
                return;
            case Stage.WaitGame:
                if (Now - _since > 10) { Console.Error.WriteLine($"{_target} did not open"); Finish(); return; }
                if (!Interactive(_target!)) return;
                int visit = _visits[_target!] = _visits.GetValueOrDefault(_target!) + 1;
                Opens.Add((_target!, visit, Now - _since));
                Sample();
                _since = Now;
                _stage = Stage.Rest;
                return;
            case Stage.Rest:
                if (Now - _since < RestSeconds) return;
                _since = Now;
                SceneLoaderBase.SwitchToScene("MainMenu", -1f);
                _stage = Stage.WaitMenu;
                return;
            case Stage.WaitMenu:
                if (Now - _since > 10) { Console.Error.WriteLine("the menu did not come back"); Finish(); return; }
                if (!Interactive("MainMenu")) return;
                Returns.Add(Now - _since);
                Sample();
                _since = Now;
                _stage = Stage.SettleMenu;
                return;
        }
    }

    private void Sample()
    {
        double rss = Figures.SelfMegabytes("VmRSS");
        if (rss > PeakRssMegabytes) PeakRssMegabytes = rss;
    }

    private void Finish()
    {
        Finished = true;
        Engine.App.Quit();
    }

    private static UIButton? Card(string game)
    {
        foreach (var b in Engine.Current.Scenes.FindAll<UIButton>())
            if (b.scenes.ToString() == game) return b;
        return null;
    }

    private static void ScrollToCard(string game)
    {
        if (Card(game) is not { } card || GameObject.FindFirstObjectOfType<ScrollRect>() is not { Content: RectTransform content } scroll) return;
        var x = ((RectTransform)card.Transform).AnchoredPosition.X;
        scroll.HorizontalNormalizedPosition = Math.Clamp((x - 640f) / (content.SizeDelta.X - 1280f), 0f, 1f);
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
