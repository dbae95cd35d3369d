using Motorix;
using R3;

namespace Qex;

/// <summary>
/// The celebration every mini-game shows when it is won: balloons to pop, then back to the menu one
/// second after the fourth pop or ten seconds after the window appeared, whichever comes first. The
/// back button ends a game through <see cref="LateFinish"/> too, so leaving early and finishing mark
/// progress alike.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The pop counter is disposed with the object (OnDestroy); components are not disposed by their owners.")]
public sealed class WinWindowController : Behaviour
{
    /// <summary>The stored key that says a game has been played (read by the rate-me panel).</summary>
    public const string FirstPlayKey = PrefsKeys.FirstPlay;

    /// <summary>Pops needed before the early return to the menu.</summary>
    public const int PopsToFinish = 4;

    /// <summary>Seconds of game time before the window gives up waiting for pops.</summary>
    public const float TimeLimit = 10f;

    /// <summary>Seconds between the fourth pop and the return to the menu.</summary>
    public const float AfterLastPop = 1f;

    /// <summary>Seconds a pop burst lives.</summary>
    public const float BurstLifetime = 2f;

    [Authored] private ParticleEmitter? _particleFromBalloon = null;
    [Authored] private Animator? _animator = null;

    private bool _goToMenu;
    private ReactiveProperty<int>? _popCount;
    private event Action<Balloon>? BalloonPopped;

    /// <summary>Raised by a balloon when it is tapped.</summary>
    public event Action<Balloon>? OnBalloonPop
    {
        add => BalloonPopped += value;
        remove => BalloonPopped -= value;
    }

    /// <summary>Balloons popped since the window was enabled.</summary>
    public int PopCount => _popCount?.Value ?? 0;

    /// <summary>True once the switch to the menu has been asked for.</summary>
    public bool GoToMenu => _goToMenu;

    /// <summary>A balloon reports its tap; nobody listening (the window disabled) drops it.</summary>
    public void RaiseBalloonPop(Balloon balloon) => BalloonPopped?.Invoke(balloon);

    protected override void OnEnable()
    {
        _popCount?.Dispose();
        _popCount = new ReactiveProperty<int>(0);
        AdsManager.HideSmallBanner();
        OnBalloonPop += BalloonPop;
    }

    protected override void OnDisable() => OnBalloonPop -= BalloonPop;

    protected override void OnStart()
    {
        AdsManager.HideSmallBanner();
        // Bound to the scene: a game left through the back button must not finish again in the menu.
        DelayedCallHandler.Invoke(this, LateFinish, TimeLimit, realtime: false, undestroyable: false);
        _animator?.SetTrigger("Show");

        // Sampled once per frame, like the pops themselves: a count that passes 4 starts one timer only.
        var engine = Engine;
        Observable.EveryValueChanged(this, static w => w.PopCount, engine.FrameProvider)
            .Where(static n => n == PopsToFinish)
            .Subscribe(this, static (_, w) => w.StartFinishTimer())
            .AddTo(this);
    }

    protected override void OnDestroy() => _popCount?.Dispose();

    private void StartFinishTimer() =>
        Observable.Timer(TimeSpan.FromSeconds(AfterLastPop), Engine.TimeProvider)
            .Subscribe(this, static (_, w) => w.LateFinish())
            .AddTo(this);

    /// <summary>Counts the pop, bursts confetti where the balloon was and hides the balloon.</summary>
    public void BalloonPop(Balloon balloon)
    {
        if (_popCount is not null) _popCount.Value++;
        if (_particleFromBalloon)
        {
            var burst = Instantiate(_particleFromBalloon!.GameObject, balloon.Transform.Position, System.Numerics.Quaternion.Identity);
            Destroy(burst, BurstLifetime);
        }
        balloon.GameObject.SetActive(false);
    }

    /// <summary>Marks a game as played and asks for the menu, once; may run several times.</summary>
    public void LateFinish()
    {
        Engine.Prefs.SetInt(FirstPlayKey, 1);
        NextFrameCall.SavePrefs();
        if (!_goToMenu)
        {
            SceneLoader.SwitchToScene(Scenes.MainMenu, -1);
            _goToMenu = true;
        }
        AdsManager.PostGameFlag = true;
    }
}
