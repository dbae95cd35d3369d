using Motorix;
using Motorix.Tweening;

namespace Qex;

/// <summary>
/// Sizes: one drawing at five sizes pops up, piece by piece, slides into a row, and the child puts
/// each into the box of its size along the top. Every five right drops a new set comes.
/// </summary>
/// <remarks>
/// The set's presentation is tween delays (killed with all tweens when the game is disabled): no
/// piece can be picked up before the whole set has slid into the row.
/// </remarks>
public sealed class SizeController : MovementModelController<SizeController, SizeModel>
{
    /// <summary>Pieces in a set, and right drops between two sets.</summary>
    public const int SetSize = 5;

    /// <summary>Seconds between two pieces popping up.</summary>
    public const float PopInterval = 0.55f;

    /// <summary>Seconds a piece takes to appear or to slide into the row.</summary>
    public const float PopDuration = 0.5f;

    /// <summary>The sets not shown yet.</summary>
    public List<SizeParent> _parentses = new();

    /// <summary>Seconds from a set's start until every piece of it lies in the row and can be picked up.</summary>
    public static float PresentationLength(int pieces) => pieces * PopInterval + PopDuration;

    /// <summary>The first set, at once: no shuffle and no level-start report.</summary>
    protected override void OnStart()
    {
        ReportSceneDataProblems();
        ShowObj();
    }

    /// <summary>Stops the pop-up sounds and every tween at once, and stops judging drops.</summary>
    protected override void OnDisable()
    {
        if (AudioController.Instance is { } audio && audio)
        {
            audio.StopSounds(SoundName.BubbleHit);
            audio.StopSounds(SoundName.MagicLight);
        }
        Tween.KillAll();
        base.OnDisable();
    }

    /// <summary>Wins at the exact win score; otherwise every five right drops bring the next set.</summary>
    public override void CheckScore()
    {
        if (currentScore == WinScore) Win();
        else if (currentScore % SetSize == 0) ShowObj();
    }

    /// <summary>A random set not shown yet pops up piece by piece, then slides into the row.</summary>
    public override void ShowObj()
    {
        if (_parentses.Count == 0)
        {
            QexDebug.Game.Warning($"SizeController on '{Name}': no set left to show; the game cannot go on.");
            return;
        }
        int pick = Engine.Random.Range(0, _parentses.Count);
        var set = _parentses[pick];
        _parentses.RemoveAt(pick);
        if (!set) return;
        var models = set.Models;
        int n = models.Count;
        for (int i = 0; i < n; i++)
        {
            var m = models[i];
            if (!m) continue;
            Tween.DelayedCall(i * PopInterval, () =>
            {
                if (!m) return;
                PlaySound(SoundName.BubbleHit);
                m.CurrentSprite?.TweenFade(1f, PopDuration);
            }).SetTarget(m);
        }
        for (int i = 0; i < n; i++)
        {
            var m = models[i];
            var row = i < _targetPositions.Length ? _targetPositions[i] : null;
            if (!m || !row) continue;
            Tween.DelayedCall(n * PopInterval, () =>
            {
                if (!m || !row) return;
                m.Transform.TweenMove(row!.Position, PopDuration).OnComplete(() => { if (m) m.SetColliderEnabled(true); });
            }).SetTarget(m);
        }
        Tween.DelayedCall(n * PopInterval, () => PlaySound(SoundName.MagicLight)).SetTarget(this);
    }

    /// <inheritdoc />
    public override System.Numerics.Vector3 GetTargetPosition(SizeModel model) => model.CustomPlace!.Position;

    /// <inheritdoc />
    protected override bool UsesTargetMarkers => false;

    /// <inheritdoc />
    protected override void ReportSceneDataProblems()
    {
        string me = $"SizeController on '{Name}'";
        if (!WinWindow) QexDebug.Game.Warning($"{me}: no win window; the game cannot finish.");
        if (WinScore <= 0 || WinScore % SetSize != 0)
            QexDebug.Game.Warning($"{me}: win score {WinScore} is no multiple of {SetSize}; the sets never end on it.");
        if (_parentses.Count * SetSize < WinScore)
            QexDebug.Game.Warning($"{me}: {_parentses.Count} sets cannot make win score {WinScore}; it needs {(Math.Max(WinScore, 0) + SetSize - 1) / SetSize}.");
        if (_targetPositions.Length < SetSize || _startPositions.Length < SetSize)
            QexDebug.Game.Warning($"{me}: {_targetPositions.Length} row markers and {_startPositions.Length} start markers; each needs at least {SetSize}.");
        foreach (var set in _parentses)
        {
            if (!set)
            {
                QexDebug.Game.Warning($"{me}: the set list holds a missing set.");
                continue;
            }
            if (set.Models.Count != SetSize)
                QexDebug.Game.Warning($"{me}: set '{set.Name}' holds {set.Models.Count} pieces; every set must hold exactly {SetSize}.");
            foreach (var m in set.Models)
            {
                if (!m)
                {
                    QexDebug.Game.Warning($"{me}: set '{set.Name}' lists a missing piece.");
                    continue;
                }
                string who = $"{me}: piece '{m.Transform.GetPath()}'";
                if (ModelProblem(m) is { } problem) QexDebug.Game.Warning($"{who} {problem}.");
                if (m.Collider && m.Collider!.Enabled)
                    QexDebug.Game.Warning($"{who} can be picked up before its set has slid into the row; its collider must start off.");
            }
        }
    }

    /// <inheritdoc />
    protected override string? ModelProblem(SizeModel model) =>
        base.ModelProblem(model) ?? (model.CustomPlace ? null : "has no CustomPlace (the box of its size)");
}

/// <summary>A piece of a sizes set: one drawing at one of five sizes.</summary>
public sealed class SizeModel : MovementModel<SizeController, SizeModel>
{
    /// <summary>The piece's picture, transparent until its set pops up.</summary>
    public SpriteRenderer? CurrentSprite;

    /// <summary>The box of its size: the drop target.</summary>
    public Transform? CustomPlace;
}

/// <summary>A set of five pieces: one drawing at five sizes.</summary>
public sealed class SizeParent : MovementObjectParent<SizeController, SizeModel> { }
