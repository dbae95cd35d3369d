using System.Globalization;
using Motorix;
using Motorix.Tweening;
using R3;

namespace Qex;

/// <summary>
/// A ride: the child seats the characters waiting at the roadside, and at fixed scores the vehicle
/// drives on to the next stop, where one character in turn may get off and be carried to its
/// destination. Every placement is greeted by the character's own voice. No groups, no rounds, no
/// hops or head shakes: the characters react by their voices alone.
/// </summary>
/// <remarks>
/// Per character: waiting → seated (locked) → unlocked at a stop (its target is now its destination)
/// → at its destination (locked). The stops come at the scores <see cref="IsStopScore"/> names; the
/// k-th stop unlocks the k-th character, and after the last one the first again.
/// </remarks>
public abstract partial class RidingController<T, T1> : MovementModelController<T, T1>
    where T : RidingController<T, T1>
    where T1 : RidingModel<T, T1>
{
    /// <summary>Seconds after a stop before its character may be picked up (the vehicle has drawn up).</summary>
    public const float UnlockDelay = 1.2f;

    /// <summary>How high (in the picture's own units) a character let off hops in its seat, and how long one hop takes.</summary>
    public const float LetOffHopHeight = 0.6f, LetOffHopTime = 0.18f;

    /// <summary>The moving background: one trigger per stop, named "1", "2", …</summary>
    public Animator? _bg;

    /// <summary>Stops reached so far.</summary>
    public int _numStep;

    /// <summary>The characters by <c>ParentNumber</c>; its length is the number of characters.</summary>
    protected abstract T1?[] Characters { get; }

    /// <summary>The driving sound of a stop, stopped when the scene ends.</summary>
    protected abstract SoundName DrivingSound { get; }

    /// <summary>True when every wrong drop is regretted aloud (else one in ten).</summary>
    protected virtual bool AlwaysRegret => false;

    /// <summary>True at the scores that drive on to the next stop: 1, and 4 to 10.</summary>
    public static bool IsStopScore(int score) => score == 1 || score is >= 4 and <= 10;

    protected override void OnEnable()
    {
        _numStep = 0;
        currentScore = 0;
        // The handler stays subscribed when the ride is disabled; taking it off first keeps a
        // re-enabled ride from judging every drop twice.
        OnDrop -= DropObject;
        OnDrop += DropObject;
    }

    /// <summary>The ride's sound stops with the scene; the drop handler stays.</summary>
    protected override void OnDisable()
    {
        if (AudioController.Instance is { } audio && audio) audio.StopSounds(DrivingSound);
    }

    /// <inheritdoc />
    public override System.Numerics.Vector3 GetTargetPosition(T1 model) => model.PlacePosition!.Position;

    /// <inheritdoc />
    public override System.Numerics.Vector3 GetStartPosition(T1 model) => model.StartPosition!.Position;

    /// <summary>
    /// Right: a click and the character's next voice line; it takes its seat (or its destination),
    /// and its next target is its destination. Wrong: it flies back to where it waited (its seat,
    /// once seated).
    /// </summary>
    public override void AdditionalLogic(T1 model, bool isTruePos)
    {
        if (!isTruePos)
        {
            model.SetColliderEnabled(false);
            MoveToStartAnimation(model);
            if (AlwaysRegret || Engine.Random.Range(1, ReactionSoundChance + 1) == 1) PlaySound(RandomNoSound());
            return;
        }
        PlaySound(SoundName.Click);
        if (model.currentSound < model.Sounds.Length) PlaySound(model.Sounds[model.currentSound]);
        else QexDebug.Game.Warning($"{GetType().Name} on '{Name}': '{model.Name}' has no voice line {model.currentSound} (it has {model.Sounds.Length}).");
        model.currentSound++;
        BeforeSeating(model);
        model.Transform.SetParent(model.PlacePosition, worldPositionStays: true);
        AfterSeating(model);
        var characters = Characters;
        if (model.ParentNumber >= 0 && model.ParentNumber < characters.Length) characters[model.ParentNumber] = model;
        model.StartPosition = model.PlacePosition;
        model.PlacePosition = model.FinalPosition;
        AfterPlacement(model);
    }

    /// <summary>Before a placed character is put under its place (the train sets its seat scale).</summary>
    protected virtual void BeforeSeating(T1 model) { }

    /// <summary>Right after a placed character is put under its place (the train brings it forward).</summary>
    protected virtual void AfterSeating(T1 model) { }

    /// <summary>After a placement has moved the character's targets on.</summary>
    protected virtual void AfterPlacement(T1 model) { }

    /// <summary>The win at the exact win score; the stop logic runs in the same check.</summary>
    public override void CheckScore()
    {
        if (currentScore == WinScore) Win();
        if (!IsStopScore(currentScore)) return;
        _numStep++;
        DriveOn();
    }

    /// <summary>Drives to stop <see cref="_numStep"/> and unlocks its character.</summary>
    protected virtual void DriveOn()
    {
        RideNext(_numStep);
        UnlockCharacter(_numStep);
    }

    /// <summary>The vehicle drives on: its sound, and the background's animation for the stop.</summary>
    public virtual void RideNext(int step)
    {
        PlaySound(DrivingSound);
        if (_bg) _bg!.SetTrigger(step.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Stop <paramref name="step"/> lets its character get off: the k-th character for the k-th stop,
    /// counting round again after the last, once the vehicle has drawn up.
    /// </summary>
    public virtual void UnlockCharacter(int step)
    {
        var characters = Characters;
        int n = characters.Length;
        int k = step <= n ? step : step - n;
        if (k < 1 || k > n)
        {
            QexDebug.Game.Warning($"{GetType().Name} on '{Name}': stop {step} has no character to let off ({n} ride).");
            return;
        }
        var character = characters[k - 1];
        if (!character) return;
        Observable.Timer(TimeSpan.FromSeconds(UnlockDelay), Engine.TimeProvider)
            .Subscribe(character!, static (_, c) => { if (c) LetOff(c); })
            .AddTo(this);
    }

    /// <summary>
    /// The character may be picked up again; one that is seated hops twice in its seat, so the child
    /// sees who wants to get off.
    /// </summary>
    protected static void LetOff(T1 character)
    {
        bool wasLocked = character.Collider && !character.Collider!.Enabled;
        character.SetColliderEnabled(true);
        if (!wasLocked || !character.Visual || Tween.IsTweening(character.Visual)) return;
        var v = character.Visual!;
        v.TweenLocalMoveY(v.LocalPosition.Y + LetOffHopHeight, LetOffHopTime).SetEase(Ease.OutQuad).SetLoops(4, LoopType.Yoyo).SetTarget(v);
    }
}

/// <summary>A character that rides: it waits, takes its seat, and gets off at its destination.</summary>
public abstract class RidingModel<T, T1> : MovementModel<T, T1>
    where T : RidingController<T, T1>
    where T1 : RidingModel<T, T1>
{
    /// <summary>Where the character waits and flies back to; its seat once it is seated.</summary>
    public Transform? StartPosition;

    /// <summary>Where it must be dropped: first its seat, then its destination.</summary>
    public Transform? PlacePosition;

    /// <summary>Its destination.</summary>
    public Transform? FinalPosition;

    /// <summary>Its voice, one line per placement, in order.</summary>
    public SoundName[] Sounds = [];

    /// <summary>The next voice line.</summary>
    public int currentSound;

    /// <summary>The character's picture (a child); it hops when the character is let off at a stop. Optional.</summary>
    public Transform? Visual;
}
