using Motorix;
using R3;

namespace Qex;

/// <summary>
/// Tidying up: toys into the toy box, dishes into the sink, rubbish into the bin. A thing that lands
/// in its place now and then makes its own sound (a squeak, a splash) in place of the praise.
/// </summary>
public sealed class CleaningController : MovementModelController<CleaningController, CleaningModel>
{
    /// <summary>Seconds after the happy hop starts before a thing's own sound.</summary>
    public const float OwnSoundDelay = 0.45f;

    /// <inheritdoc />
    public override void AdditionalLogic(CleaningModel model, bool isTruePos)
    {
        if (!isTruePos)
        {
            base.AdditionalLogic(model, false);
            return;
        }
        model.Animator?.SetTrigger("TruePos");
        if (Engine.Random.Range(1, ReactionSoundChance + 1) == 1)
        {
            // A timer, not a tween: killing tweens does not silence it, leaving the scene does.
            Observable.Timer(TimeSpan.FromSeconds(OwnSoundDelay), Engine.TimeProvider)
                .Subscribe(model.Sound, static (_, sound) => PlaySound(sound))
                .AddTo(this);
        }
        if (_particleForModel) InitParticles(model);
    }
}

/// <summary>A thing to tidy away, with the sound it makes when it lands.</summary>
public sealed class CleaningModel : MovementModel<CleaningController, CleaningModel>
{
    /// <summary>The thing's own sound, heard one right drop in ten.</summary>
    public SoundName Sound;
}

/// <summary>One kind of things (toys, dishes, rubbish).</summary>
public sealed class CleaningParent : MovementObjectParent<CleaningController, CleaningModel> { }
