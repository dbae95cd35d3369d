using System.Numerics;
using Motorix;
using Motorix.Tweening;

namespace Qex;

/// <summary>
/// The room: an empty room with grey silhouettes of the furniture. One piece at a time waits small
/// on its mat; the child carries it onto its silhouette, where it lands exactly at full size and
/// the silhouette goes. The next piece comes as soon as one is placed.
/// </summary>
/// <remarks>
/// The scene has a single group, so the family's round is one piece. Each piece's silhouette
/// (<see cref="RoomModel.SpritePlace"/>) is both the picture of its place and its drop target.
/// </remarks>
public sealed class RoomController : MovementModelController<RoomController, RoomModel>
{
    /// <summary>Groups a room needs: with more, several pieces would wait on the one mat.</summary>
    public const int RoomGroups = 1;

    /// <summary>Wins at the exact win score; otherwise the next piece comes at once (no shuffle, no log line).</summary>
    public override void CheckScore()
    {
        if (currentScore == WinScore)
        {
            Win();
            return;
        }
        ShowObj();
    }

    /// <summary>The drop aims at the piece's silhouette.</summary>
    public override Vector3 GetTargetPosition(RoomModel model) => model.SpritePlace!.Transform.Position;

    /// <inheritdoc />
    protected override bool UsesTargetMarkers => false;

    /// <summary>
    /// Right: it hops at full size and its silhouette goes. Wrong: it shakes its head, locked, and
    /// flies home at its waiting size.
    /// </summary>
    public override void AdditionalLogic(RoomModel model, bool isTruePos)
    {
        if (isTruePos)
        {
            model.Animator?.SetTrigger("TruePos");
            model.Transform.LocalScale = Vector3.One;
            if (model.SpritePlace) model.SpritePlace!.Enabled = false;
            if (Engine.Random.Range(1, ReactionSoundChance + 1) == 1) PlaySound(RandomYesSound());
            if (_particleForModel) InitParticles(model);
            return;
        }
        model.Animator?.SetTrigger("FalsePos");
        model.SetColliderEnabled(false);
        MoveToStartAnimation(model);
        if (Engine.Random.Range(1, ReactionSoundChance + 1) == 1) PlaySound(RandomNoSound());
    }

    /// <inheritdoc />
    public override void MoveToStartAnimation(RoomModel model) => OneAtATime.FlyHome(this, model);

    /// <inheritdoc />
    protected override string? ModelProblem(RoomModel model) =>
        base.ModelProblem(model) ?? (model.SpritePlace ? null : "has no SpritePlace silhouette to be dropped on");

    /// <inheritdoc />
    protected override void ReportSceneDataProblems()
    {
        string me = $"{nameof(RoomController)} on '{Name}'";
        OneAtATime.ReportCommonProblems(me, WinScore, WinWindow);
        if (Parents.Length != RoomGroups)
            QexDebug.Game.Warning($"{me}: {Parents.Length} groups; the room needs exactly {RoomGroups}.");
        if (Parents.Length < _startPositions.Length)
            QexDebug.Game.Warning($"{me}: {Parents.Length} groups for {_startPositions.Length} start markers; there must be at least as many groups.");
        for (int g = 0; g < parents.Length; g++)
        {
            var group = parents[g];
            if (!group)
            {
                QexDebug.Game.Warning($"{me}: group {g} ('{(Parents[g] ? Parents[g]!.Name : "none")}') has no group component.");
                continue;
            }
            OneAtATime.ReportShortList(me, group!.Models.Count, WinScore, $"group '{group.Name}'");
            foreach (var model in group.Models)
            {
                if (!model)
                {
                    QexDebug.Game.Warning($"{me}: group '{group.Name}' lists a missing piece.");
                    continue;
                }
                string at = $"{me}: piece '{model.Transform.GetPath()}'";
                if (ModelProblem(model) is { } problem) QexDebug.Game.Warning($"{at} {problem}.");
                if (OneAtATime.DefaultParentProblem(model.DefaultParent, Parents) is { } root)
                    QexDebug.Game.Warning($"{at} {root}.");
            }
        }
    }
}

/// <summary>A piece of furniture, drawn at full size; it waits smaller (its <c>CustomScale</c>).</summary>
public sealed class RoomModel : MovementModel<RoomController, RoomModel>
{
    /// <summary>The grey silhouette at the piece's place: shown from the start, the drop target, gone once placed.</summary>
    public SpriteRenderer? SpritePlace;

    /// <summary>Picked up: full size under the finger.</summary>
    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        // The finger wins over a piece still growing in.
        Tween.Kill(Transform);
        Transform.LocalScale = Vector3.One;
    }
}

/// <summary>The room's one group of furniture.</summary>
public sealed class RoomObjectParent : MovementObjectParent<RoomController, RoomModel> { }
