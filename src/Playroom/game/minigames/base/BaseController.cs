using Motorix;

namespace Qex;

/// <summary>
/// The one controller of a mini-game scene. <typeparamref name="T"/> is the concrete controller
/// itself and <typeparamref name="T1"/> its model: models report taps (<see cref="OnClick"/>) and
/// drops (<see cref="OnDrop"/>) here, every right action raises <see cref="currentScore"/>, and the
/// score reaching <see cref="WinScore"/> exactly wins.
/// </summary>
public abstract class BaseController<T, T1> : Behaviour
    where T : BaseController<T, T1>
    where T1 : BaseModel<T, T1>
{
    private static readonly EngineLocal<Score> s_winScore = new(_ => new Score());

    /// <summary>
    /// The score that wins, one value per concrete controller class and engine: scenes sharing a class
    /// share it, and each sets it again when its controller is created.
    /// </summary>
    public static int WinScore
    {
        get => s_winScore.Peek()?.Value ?? 0;
        protected set => s_winScore.Value.Value = value;
    }

    private sealed class Score
    {
        public int Value;
    }

    /// <summary>The win score of this scene.</summary>
    public int WinScoreFromGame;

    /// <summary>Which mini-game this is (reported to analytics).</summary>
    public GameMode Mode;

    /// <summary>Right actions so far; 0 after enable.</summary>
    public int currentScore;

    /// <summary>The scene's win window, inactive until the win.</summary>
    public GameObject? WinWindow;

    /// <summary>Raised by a drag model when the pointer is released on it.</summary>
    public event Action<T1>? OnDrop;

    /// <summary>Raised by a tap model when the pointer goes down on it.</summary>
    public event Action<T1>? OnClick;

    /// <summary>A drag model reports its drop; with nobody listening the report is dropped.</summary>
    public void RaiseDrop(T1 model) => OnDrop?.Invoke(model);

    /// <summary>A tap model reports its tap; with nobody listening the report is dropped.</summary>
    public void RaiseClick(T1 model) => OnClick?.Invoke(model);

    /// <summary>True while someone listens to <see cref="OnClick"/>.</summary>
    public bool HasClickListeners => OnClick is not null;

    /// <summary>True while someone listens to <see cref="OnDrop"/>.</summary>
    public bool HasDropListeners => OnDrop is not null;

    protected override void OnCreate() => WinScore = WinScoreFromGame;

    /// <summary>
    /// Called after every change of the score: wins when it equals the win score exactly (a score that
    /// jumps past it never wins). Families and games add their next-task step.
    /// </summary>
    public virtual void CheckScore()
    {
        if (currentScore == WinScore) Win();
    }

    /// <summary>Plays the win sound and shows the win window, whose celebration leads back to the menu.</summary>
    public virtual void Win()
    {
        PlaySound(SoundName.Win);
        if (!WinWindow)
        {
            // Without a window the game cannot end; the back button still leads out.
            QexDebug.Game.Error($"{GetType().Name} on '{Name}' has no win window; the game cannot finish.");
            return;
        }
        WinWindow!.SetActive(true);
    }

    /// <summary>Plays a sound through the game's single sound player, when there is one.</summary>
    protected static void PlaySound(SoundName sound)
    {
        if (AudioController.Instance is { } audio && audio) audio.PlaySound(sound);
    }
}
