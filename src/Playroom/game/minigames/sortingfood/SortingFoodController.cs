using System.Numerics;
using Motorix;
using Motorix.Tweening;

namespace Qex;

/// <summary>
/// Sorting the shopping: one food at a time comes to the table, and the child puts it into the
/// fridge or the cupboard. Both open while a food is held, and the one it hovers over lights up in
/// a fitting or a wrong colour.
/// </summary>
/// <remarks>
/// The foods wait off screen with their colliders off; each arrives, becomes pickable, and once it is
/// sorted the next comes at once. A wrong target: the head shake and back to the table.
/// </remarks>
public sealed class SortingFoodController : MovementModelController<SortingFoodController, SortingModel>
{
    /// <summary>Seconds a food takes to come to the table.</summary>
    public const float ArriveDuration = 0.5f;

    /// <summary>The targets there are: the fridge and the cupboard.</summary>
    public const int TargetCount = 2;

    /// <summary>The foods not shown yet.</summary>
    public List<SortingModel?> _models = [];

    /// <summary>The fridge and the cupboard.</summary>
    public TargetColorController?[] _targetColorController = [];

    /// <summary>The fridge and the cupboard.</summary>
    public IReadOnlyList<TargetColorController?> TargetColorController => _targetColorController;

    /// <summary>The food on the table now, or null.</summary>
    public SortingModel? Current { get; private set; }

    /// <summary>Checks the scene data and brings the first food; no groups to shuffle.</summary>
    protected override void OnStart()
    {
        ReportSceneDataProblems();
        ShowObj();
    }

    /// <summary>A random food not shown yet comes to the table and can then be picked up.</summary>
    public override void ShowObj()
    {
        _models.RemoveAll(static m => !m);
        if (_models.Count == 0)
        {
            QexDebug.Game.Warning($"SortingFoodController on '{Name}': no food is left to show; the game cannot go on.");
            return;
        }
        if (!IsMarker(_startPositions, 0))
        {
            QexDebug.Game.Warning($"SortingFoodController on '{Name}': no arrival spot (_startPositions[0]); the game cannot go on.");
            return;
        }
        var item = GetRandomModelFromList(_models!)!;
        Current = item;
        item.Transform.TweenMove(_startPositions[0]!.Position, ArriveDuration)
            .OnComplete(() => { if (item) item.SetColliderEnabled(true); });
    }

    /// <summary>Opens both targets while a food is held.</summary>
    public void SetPicked(bool picked)
    {
        foreach (var target in _targetColorController)
            if (target) target!.IsPick.Value = picked;
    }

    /// <summary>Right: a hop, the food shrinks to its stored size, the effect. Wrong: the head shake and back to the table.</summary>
    public override void AdditionalLogic(SortingModel model, bool isTruePos)
    {
        if (!isTruePos)
        {
            base.AdditionalLogic(model, false);
            return;
        }
        model.Animator?.SetTrigger("TruePos");
        model.Transform.LocalScale = new Vector3(model.CustomFinalScale.X, model.CustomFinalScale.Y, 0f);
        if (_particleForModel) InitParticles(model);
        if (Engine.Random.Range(1, ReactionSoundChance + 1) == 1) PlaySound(RandomYesSound());
    }

    /// <summary>Wins at the win score; otherwise the next food comes at once.</summary>
    public override void CheckScore()
    {
        if (currentScore == WinScore)
        {
            Win();
            return;
        }
        ShowObj();
    }

    /// <summary>The sorting game has no groups: its own rules replace the family's.</summary>
    protected override void ReportSceneDataProblems()
    {
        string me = $"SortingFoodController on '{Name}'";
        if (WinScore <= 0)
            QexDebug.Game.Warning($"{me}: win score {WinScore} can never be reached; it must be at least 1.");
        if (!WinWindow)
            QexDebug.Game.Warning($"{me}: no win window; the game cannot finish.");
        int count = _models.Count(static m => m);
        if (count < WinScore)
            QexDebug.Game.Warning($"{me}: _models holds {count} foods; win score {WinScore} needs at least as many.");
        if (_startPositions.Length < TargetCount)
            QexDebug.Game.Warning($"{me}: {_startPositions.Length} start markers; a wrong food flies back to the marker of its target, so there must be {TargetCount}.");
        if (_targetColorController.Length != TargetCount || _targetColorController.Any(static t => !t))
            QexDebug.Game.Warning($"{me}: _targetColorController needs the fridge and the cupboard ({_targetColorController.Length} given).");
        foreach (var model in _models)
        {
            if (!model)
            {
                QexDebug.Game.Warning($"{me}: _models lists a missing food.");
                continue;
            }
            if (ModelProblem(model!) is { } problem)
                QexDebug.Game.Warning($"{me}: model '{model!.Transform.GetPath()}' {problem}.");
        }
    }

    /// <inheritdoc />
    protected override string? ModelProblem(SortingModel model)
    {
        if (base.ModelProblem(model) is { } problem) return problem;
        if (IsZero(model.CustomFinalScale)) return "has CustomFinalScale (0, 0); it would vanish once sorted";
        return null;
    }
}

/// <summary>A food that belongs in the fridge or in the cupboard (its tag says which).</summary>
public sealed class SortingModel : MovementModel<SortingFoodController, SortingModel>
{
    /// <summary>The food's scale once it is sorted.</summary>
    public Vector2 CustomFinalScale;

    /// <summary>Picking a food up opens the fridge and the cupboard.</summary>
    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        PlaySound(SoundName.DoorLockOpen);
        PlaySound(SoundName.IceBoxOpen);
        if (controller) controller!.SetPicked(true);
    }

    /// <summary>Letting go is judged first; then both close.</summary>
    public override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        PlaySound(SoundName.IceBoxClose);
        if (controller) controller!.SetPicked(false);
    }

    private static void PlaySound(SoundName sound)
    {
        if (AudioController.Instance is { } audio && audio) audio.PlaySound(sound);
    }
}
