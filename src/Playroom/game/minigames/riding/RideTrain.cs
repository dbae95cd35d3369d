using System.Numerics;
using Motorix;
using R3;

namespace Qex;

/// <summary>
/// The train ride: the family waits on the platform, the child seats them in the wagons, and at
/// every stop the horn sounds, the train rolls on and the next lamp of the signal board turns from
/// red to green (the board shows how far the ride has come); then one of them may get off.
/// </summary>
public sealed class RideTrainController : RidingController<RideTrainController, RideTrainModel>
{
    /// <summary>Seconds between the horn and the train moving off.</summary>
    public const float HornLead = 1f;

    /// <summary>The score at which every character still seated is let off at once.</summary>
    public const int AllOffScore = 10;

    /// <summary>How much nearer a seated character comes (it sits in front of its wagon's back).</summary>
    public const float SeatedZ = -3f;

    /// <summary>The characters by <c>ParentNumber</c>; an entry is set again when its character is placed.</summary>
    public RideTrainModel?[] _charactersInTrain = [];

    /// <summary>The signal lamps, two per stop: the one to switch off, then the one to switch on.</summary>
    public GameObject?[] _lights = [];

    /// <inheritdoc />
    protected override RideTrainModel?[] Characters => _charactersInTrain;

    /// <inheritdoc />
    protected override SoundName DrivingSound => SoundName.train_tracks;

    /// <inheritdoc />
    protected override bool AlwaysRegret => true;

    /// <inheritdoc />
    protected override void BeforeSeating(RideTrainModel model) =>
        model.Transform.LocalScale = new Vector3(model.CustomScale.X, model.CustomScale.Y, 0f);

    /// <inheritdoc />
    protected override void AfterSeating(RideTrainModel model) => model.Transform.Position += new Vector3(0f, 0f, SeatedZ);

    /// <summary>The first character is shown at full size from its second placement on.</summary>
    protected override void AfterPlacement(RideTrainModel model)
    {
        if (model.ParentNumber == 0) model.CustomScale = Vector2.One;
    }

    /// <summary>
    /// The horn, and a second later the train moves off. The timer reads the stop number when it
    /// fires, so two stops within a second both drive to the later one.
    /// </summary>
    protected override void DriveOn()
    {
        PlaySound(SoundName.train_horn);
        Observable.Timer(TimeSpan.FromSeconds(HornLead), Engine.TimeProvider)
            .Subscribe(this, static (_, me) =>
            {
                if (!me) return;
                me.RideNext(me._numStep);
                me.UnlockCharacter(me._numStep);
            })
            .AddTo(this);
    }

    /// <summary>The train rolls on, and the stop's red lamp gives way to its green one.</summary>
    public override void RideNext(int step)
    {
        base.RideNext(step);
        int off = 2 * step - 2, on = 2 * step - 1;
        if (off < 0 || on >= _lights.Length)
        {
            QexDebug.Game.Warning($"RideTrainController on '{Name}': stop {step} has no lamps ({_lights.Length} lamps for {_lights.Length / 2} stops).");
            return;
        }
        _lights[off]?.SetActive(false);
        _lights[on]?.SetActive(true);
    }

    /// <summary>As the car, and at the score <see cref="AllOffScore"/> everyone still seated may get off.</summary>
    public override void UnlockCharacter(int step)
    {
        base.UnlockCharacter(step);
        if (currentScore != AllOffScore) return;
        foreach (var c in _charactersInTrain)
            if (c && c!.Collider && !c.Collider!.Enabled) LetOff(c);
    }

    /// <inheritdoc />
    protected override void ReportSceneDataProblems()
    {
        base.ReportSceneDataProblems();
        string me = $"RideTrainController on '{Name}'";
        if (Parents.Length > 0 || _startPositions.Length > 0)
            QexDebug.Game.Warning($"{me}: {Parents.Length} groups and {_startPositions.Length} start markers; the train needs none of either.");
        int stops = StopsUpTo(WinScore);
        if (_lights.Length < 2 * stops)
            QexDebug.Game.Warning($"{me}: {_lights.Length} signal lamps for {stops} stops; it needs two per stop ({2 * stops}).");
    }
}

/// <summary>A member of the family who rides the train.</summary>
public sealed class RideTrainModel : RidingModel<RideTrainController, RideTrainModel> { }
