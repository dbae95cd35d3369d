using System.Numerics;
using Motorix;
using Motorix.Tweening;
using R3;

namespace Qex;

/// <summary>
/// The big window: things fly in one at a time (curtains, a flower pot, a lamp, a bird, a garland)
/// and the child puts each onto its place on the window. Half a second after one is placed the next
/// one whooshes in.
/// </summary>
/// <remarks>
/// <see cref="_models"/> is the pile not shown yet. They wait off-screen, locked; each is unlocked
/// when its flight in ends. All arrive at the one arrival spot, <c>_startPositions[0]</c>.
/// </remarks>
public sealed class WindowController : MovementModelController<WindowController, WindowModel>
{
    /// <summary>Seconds between a right drop and the next thing's flight in.</summary>
    public const float NextDelay = 0.5f;

    /// <summary>Things not shown yet; one leaves the list each time one flies in.</summary>
    public List<WindowModel?> _models = new();

    /// <summary>Starts from no score and hears drops; there are no groups to look up.</summary>
    protected override void OnEnable()
    {
        ResetCurrentScore();
        OnDrop += DropObject;
    }

    /// <summary>Checks the scene, brings the first thing and keeps the small banner away. No level-start report.</summary>
    protected override void OnStart()
    {
        ReportSceneDataProblems();
        ShowObj();
        AdsManager.HideSmallBanner();
    }

    /// <summary>Wins at the exact win score; otherwise the next thing comes after <see cref="NextDelay"/>.</summary>
    public override void CheckScore()
    {
        if (currentScore == WinScore)
        {
            Win();
            return;
        }
        // A timer, not a tween: killing tweens does not stop it, leaving the scene does.
        Observable.Timer(TimeSpan.FromSeconds(NextDelay), Engine.TimeProvider)
            .Subscribe(this, static (_, game) => { if (game) game.ShowObj(); })
            .AddTo(this);
    }

    /// <summary>A random thing from the pile whooshes to the arrival spot and can be picked up when it is there.</summary>
    public override void ShowObj()
    {
        if (_models.Count == 0)
        {
            QexDebug.Game.Warning($"{nameof(WindowController)} on '{Name}': nothing left to fly in; the game cannot go on.");
            return;
        }
        int i = Engine.Random.Range(0, _models.Count);
        var model = _models[i];
        _models.RemoveAt(i);
        if (!model || !IsMarker(_startPositions, 0)) return;
        PlaySound(SoundName.WhooshFast);
        model!.Transform.TweenMove(GetStartPosition(model), ShowDuration)
            .OnComplete(() => { if (model) model.SetColliderEnabled(true); });
    }

    /// <summary>The drop aims at the thing's own place on the window.</summary>
    public override Vector3 GetTargetPosition(WindowModel model) => model.CustomTarget!.Position;

    /// <summary>Every thing waits at the one arrival spot.</summary>
    public override Vector3 GetStartPosition(WindowModel model) => _startPositions[0]!.Position;

    /// <inheritdoc />
    protected override bool UsesTargetMarkers => false;

    /// <inheritdoc />
    protected override string? ModelProblem(WindowModel model)
    {
        if (!ReferenceEquals(model.controller, this)) return "does not report to this controller";
        if (!model.Collider) return "has no collider to pick it up by";
        if (!IsMarker(_startPositions, 0)) return "has no arrival spot to wait at (_startPositions is empty)";
        if (!model.CustomTarget) return "has no CustomTarget to be dropped on";
        int pn = model.ParentNumber;
        if (_targetPositions.Length > 0 && !IsMarker(_targetPositions, pn))
            return $"has ParentNumber {pn}, which is no target marker to place it under (there are {_targetPositions.Length})";
        return null;
    }

    /// <inheritdoc />
    protected override void ReportSceneDataProblems()
    {
        string me = $"{nameof(WindowController)} on '{Name}'";
        OneAtATime.ReportCommonProblems(me, WinScore, WinWindow);
        OneAtATime.ReportShortList(me, _models.Count, WinScore, "_models");
        foreach (var model in _models)
        {
            if (!model)
            {
                QexDebug.Game.Warning($"{me}: _models lists a missing thing.");
                continue;
            }
            string at = $"{me}: thing '{model!.Transform.GetPath()}'";
            if (ModelProblem(model) is { } problem) QexDebug.Game.Warning($"{at} {problem}.");
            // A thing that can be grabbed before it arrives would be dragged off its flight.
            if (model.Collider && model.Collider!.Enabled)
                QexDebug.Game.Warning($"{at} starts with its collider on; it must stay off until the thing arrives.");
        }
    }
}

/// <summary>A thing for the window, with its own place there.</summary>
public sealed class WindowModel : MovementModel<WindowController, WindowModel>
{
    /// <summary>The thing's place on the window: the drop aims here and it lands exactly on it.</summary>
    public Transform? CustomTarget;
}
