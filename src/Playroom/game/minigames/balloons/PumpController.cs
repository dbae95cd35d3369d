using Motorix;
using Motorix.Tweening;

namespace Qex;

/// <summary>
/// The balloon pump game: one balloon goes flat, the child finds the pump of the same colour and
/// pumps it up with two strokes. The score counts pumped-up balloons.
/// </summary>
public sealed class PumpController : ClickedController<PumpController, PumpModel>
{
    /// <summary>Seconds the pumps stay locked while a balloon goes flat.</summary>
    public const float DeflateLock = 2.1f;

    /// <summary>Seconds a tapped pump stays locked.</summary>
    public const float PumpLock = 1.1f;

    /// <summary>Seconds between a pumped-up balloon and the next flat one.</summary>
    public const float NextTaskDelay = 1f;

    /// <summary>Right strokes that pump a balloon up.</summary>
    public const int StrokesPerBalloon = 2;

    /// <summary>Seconds between two hints, so a drumming child hears the voice once, not a chorus.</summary>
    public const float HintPause = 1f;

    /// <summary>One animator per balloon (triggers "0" flat, "1" half, "2" full).</summary>
    public Animator[] _balloons = [];

    /// <summary>The pumps, in balloon order.</summary>
    public PumpModel[] _pumps = [];

    /// <summary>One voice per balloon, heard when it goes flat.</summary>
    public SoundName[] _sounds = [];

    private int _currentIterator;
    private bool _pumpsLocked;
    private bool _balloonWaiting;
    private double _lastHint = double.NegativeInfinity;
    private event Action? CreateNewGameTask;

    /// <summary>Raised when the current balloon is pumped up.</summary>
    public event Action? OnCreateNewGameTask
    {
        add => CreateNewGameTask += value;
        remove => CreateNewGameTask -= value;
    }

    /// <summary>The balloon asked for now.</summary>
    public int CurrentIterator => _currentIterator;

    protected override void OnStart()
    {
        ReportSceneDataProblems();
        OnCreateNewGameTask += CheckGameTask;
        CreateGameTask(true);
    }

    // The game plays on with bad data as far as it can; these lines say why it then gets stuck.
    private void ReportSceneDataProblems()
    {
        if (_pumps.Length != _balloons.Length || _sounds.Length != _balloons.Length)
            QexDebug.Game.Warning($"PumpController on '{Name}': {_balloons.Length} balloons, {_pumps.Length} pumps and {_sounds.Length} sounds; they must match.");
        for (int k = 0; k < _pumps.Length; k++)
            if (_pumps[k] && _pumps[k].BalloonNum != k)
                QexDebug.Game.Warning($"PumpController on '{Name}': pump {k} belongs to balloon {_pumps[k].BalloonNum}; it must belong to balloon {k}.");
        if (WinScore < _balloons.Length)
            QexDebug.Game.Warning($"PumpController on '{Name}': win score {WinScore} is a balloon index; that balloon ignores every tap and the game stops there.");
    }

    // Every delay here is a tween: killing all tweens (the win, every scene change) cancels it. Each is
    // also bound to its object, so none outlives the scene even without a scene-change kill.

    /// <summary>Lets the next balloon go flat, unless the balloon index has reached the win score.</summary>
    public void CreateGameTask(bool isStart)
    {
        // The index, not the score, is compared: a scene whose win score is a balloon index stops here.
        if (_currentIterator == WinScore) return;
        int i = GetRandomIterator();
        _currentIterator = i;
        _balloonWaiting = true;
        BalloonOff(i, isStart);
        ChangeCorrectPump(i);
    }

    /// <summary>Any balloon, the same one possibly twice in a row.</summary>
    public override int GetRandomIterator() => Engine.Random.Range(0, _balloons.Length);

    private void BalloonOff(int n, bool isStart)
    {
        PlaySound(SoundName.Air);
        PlaySound(_sounds[n]);
        _balloons[n].SetTrigger("0");
        // The first balloon is asked for with the pumps open; later ones lock them while they go flat.
        if (isStart) return;
        SetPumpsLocked(true);
        Tween.DelayedCall(DeflateLock, () => SetPumpsLocked(false)).SetTarget(this);
    }

    // Two locks hold a pump: the deflate lock over all of them and each pump's own stroke lock. A pump
    // opens only when neither holds, so the end of one never reopens a pump the other still holds (a
    // stroke just before the balloon lands, or the last stroke's lock ending while the next goes flat).
    private void SetPumpsLocked(bool locked)
    {
        _pumpsLocked = locked;
        foreach (var pump in _pumps)
            if (pump) ApplyLock(pump);
    }

    private void ApplyLock(PumpModel pump) => pump.SetColliderEnabled(!_pumpsLocked && pump.StrokeLocks == 0);

    private void ChangeCorrectPump(int n)
    {
        foreach (var pump in _pumps) pump.ClickCount = 0;
        _pumps[n].ClickCount = 1;
    }

    /// <inheritdoc />
    public override void ClickObject(PumpModel model)
    {
        if (_currentIterator == WinScore) return;
        if (model.ClickCount == 0)
        {
            PlaySound(SoundName.Error);
            model.Animator?.SetTrigger("Rotate");
            LockFor(model, PumpLock);
            return;
        }

        PlaySound(SoundName.AirGas);
        LockFor(model, PumpLock);
        model.Animator?.SetTrigger("Pump");
        _balloons[model.BalloonNum].SetTrigger(model.ClickCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        model.ClickCount++;
        if (model.ClickCount == StrokesPerBalloon + 1)
        {
            model.ClickCount = 1;
            _balloonWaiting = false;
            CreateNewGameTask?.Invoke();
        }
    }

    /// <summary>
    /// The answer to a tap that cannot pump (on the flat balloon, or on a pump still locked): the right
    /// pump hops and the flat balloon calls again. Scoring is untouched; between balloons and after the
    /// win there is nothing to point at.
    /// </summary>
    public void ShowWhereToPump()
    {
        if (!_balloonWaiting || currentScore >= WinScore || _currentIterator >= _pumps.Length) return;
        double now = Engine.Time.TimeAsDouble;
        if (now - _lastHint < HintPause) return;
        _lastHint = now;
        var pump = _pumps[_currentIterator];
        // A pump busy pumping or shaking says enough already; a hop queued behind it would come late.
        if (pump && pump.Animator is { } animator && animator.IsInState("Idle")) animator.SetTrigger("Hint");
        if (_currentIterator < _sounds.Length) PlaySound(_sounds[_currentIterator]);
    }

    private void LockFor(PumpModel model, float seconds)
    {
        model.StrokeLocks++;
        ApplyLock(model);
        Tween.DelayedCall(seconds, () =>
        {
            model.StrokeLocks--;
            ApplyLock(model);
        }).SetTarget(model);
    }

    private void CheckGameTask()
    {
        currentScore++;
        CheckScore();
    }

    /// <summary>
    /// Wins at the exact win score, first killing every pending tween so no pump unlocks again;
    /// otherwise the next balloon goes flat a second later.
    /// </summary>
    public override void CheckScore()
    {
        if (currentScore == WinScore)
        {
            Engine.Tweens.KillAll();
            Win();
            return;
        }
        Tween.DelayedCall(NextTaskDelay, () => CreateGameTask(false)).SetTarget(this);
    }
}
