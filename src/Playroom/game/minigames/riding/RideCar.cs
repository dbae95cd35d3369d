using Motorix;

namespace Qex;

/// <summary>
/// The car ride: four friends wait at the bus stop, the child seats them in the car, and at every
/// stop the car drives on (the road rolls by, the engine hums) and one of them may get off at the
/// house, the playground, the shop or the pond.
/// </summary>
public sealed class RideController : RidingController<RideController, RideModel>
{
    /// <summary>The characters by <c>ParentNumber</c>; an entry is set again when its character is placed.</summary>
    public RideModel?[] _charactersInBoat = [];

    /// <inheritdoc />
    protected override RideModel?[] Characters => _charactersInBoat;

    /// <inheritdoc />
    protected override SoundName DrivingSound => SoundName.CarIdle;

    /// <summary>The car starts at once: no shuffle, no round, no level-start report; only the data check.</summary>
    protected override void OnStart() => ReportSceneDataProblems();
}

/// <summary>A friend who rides in the car.</summary>
public sealed class RideModel : RidingModel<RideController, RideModel> { }
