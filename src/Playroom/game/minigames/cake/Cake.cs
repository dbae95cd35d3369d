using System.Numerics;
using Motorix;
using Motorix.Tweening;

namespace Qex;

/// <summary>
/// The cake: the finished cake stands on its plate, then comes apart layer by layer — the top ones
/// vanish, the bottom two fly to their waiting mats — and the child builds it again, each layer onto
/// its place on the cake (its faint outline shows while the layer is held). Rounds of three layers
/// follow until the cake is whole.
/// </summary>
/// <remarks>
/// The score starts at one, so the first round comes after the two bottom layers, then every three.
/// The presentation's steps are tween delays, cancelled with all tweens when the scene is left.
/// </remarks>
public sealed class CakeController : MovementModelController<CakeController, CakeModel>
{
    /// <summary>Seconds between two layers leaving the cake.</summary>
    public const float LayerInterval = 0.55f;

    /// <summary>Seconds a layer takes to fade or to fly to its mat.</summary>
    public const float LeaveDuration = 0.5f;

    /// <summary>The layers at the bottom of the list that fly to their mats rather than vanish.</summary>
    public const int FlyingLayers = 2;

    /// <summary>Every layer of the cake, top first (the order they leave in).</summary>
    public List<CakeModel> _models = new();

    /// <summary>Seconds from the start until the last layer has landed on its mat.</summary>
    public float PresentationLength => Math.Max(0, _models.Count - 1) * LayerInterval + LeaveDuration;

    /// <summary>The cake comes apart: no shuffle and no level-start report, and the game starts at one point.</summary>
    protected override void OnStart()
    {
        ReportSceneDataProblems();
        currentScore++;
        int size = _models.Count;
        for (int i = 0; i < size; i++)
        {
            var layer = _models[i];
            bool flies = i > size - 1 - FlyingLayers;
            Tween.DelayedCall(i * LayerInterval, () => Leave(layer, flies)).SetTarget(this);
        }
    }

    private void Leave(CakeModel layer, bool flies)
    {
        if (!layer) return;
        var mat = IsMarker(_startPositions, layer.ParentNumber) ? _startPositions[layer.ParentNumber] : null;
        if (!mat)
        {
            QexDebug.Game.Warning($"CakeController on '{Name}': layer '{layer.Name}' has no waiting mat {layer.ParentNumber}.");
            return;
        }
        if (flies)
        {
            layer.Transform.TweenMove(mat!.Position, LeaveDuration).OnComplete(() => Ready(layer));
            return;
        }
        PlaySound(SoundName.WhooshFast);
        if (!layer.CurrentSprite)
        {
            Hide(layer, mat!);
            return;
        }
        layer.CurrentSprite!.TweenFade(0f, LeaveDuration).OnComplete(() => { if (layer && mat) Hide(layer, mat!); });
    }

    // The layer waits hidden on its group's mat until a round grows it in.
    private static void Hide(CakeModel layer, Transform mat)
    {
        layer.Transform.LocalScale = Vector3.Zero;
        layer.Transform.Position = mat.Position;
        if (layer.CurrentSprite) layer.CurrentSprite!.Color = Color.White;
        Ready(layer);
    }

    private static void Ready(CakeModel layer)
    {
        if (!layer) return;
        layer.SetColliderEnabled(true);
        if (layer.Animator) layer.Animator!.Enabled = true;
    }

    /// <summary>The cake's rounds grow in the last layer left in every group.</summary>
    public override void ShowObj()
    {
        PlaySound(SoundName.BubbleEffectCreate);
        foreach (var group in parents)
        {
            if (!group || group!.Models.Count == 0) continue;
            var m = group.Models[^1];
            group.Models.RemoveAt(group.Models.Count - 1);
            if (m) m.Transform.TweenScale(new Vector3(m.CustomScale.X, m.CustomScale.Y, 0f), ShowDuration);
        }
    }

    /// <inheritdoc />
    public override Vector3 GetTargetPosition(CakeModel model) => model.CustomPlace!.Transform.Position;

    /// <inheritdoc />
    protected override bool UsesTargetMarkers => false;

    /// <inheritdoc />
    protected override void ReportSceneDataProblems()
    {
        string me = $"CakeController on '{Name}'";
        if (!WinWindow) QexDebug.Game.Warning($"{me}: no win window; the game cannot finish.");
        if (_models.Count < FlyingLayers + 1)
            QexDebug.Game.Warning($"{me}: {_models.Count} layers; the cake needs at least {FlyingLayers + 1}.");
        int grouped = 0;
        for (int g = 0; g < parents.Length; g++)
        {
            if (!parents[g]) QexDebug.Game.Warning($"{me}: group {g} ('{(Parents[g] ? Parents[g]!.Name : "none")}') has no group component.");
            else grouped += parents[g]!.Models.Count;
        }
        int placeable = Math.Min(FlyingLayers, _models.Count) + grouped;
        // The start gives one point and every placed layer one more; the check is for equality.
        if (WinScore != 1 + placeable)
            QexDebug.Game.Warning($"{me}: win score {WinScore}, but one start point and {placeable} placeable layers make {1 + placeable}.");
        foreach (var layer in _models)
        {
            if (!layer)
            {
                QexDebug.Game.Warning($"{me}: the layer list holds a missing layer.");
                continue;
            }
            string who = $"{me}: layer '{layer.Transform.GetPath()}'";
            if (ModelProblem(layer) is { } problem) QexDebug.Game.Warning($"{who} {problem}.");
            if (IsZero(layer.CustomScale)) QexDebug.Game.Warning($"{who} has CustomScale (0, 0); a round would grow it to nothing.");
            if (layer.Collider && layer.Collider!.Enabled)
                QexDebug.Game.Warning($"{who} can be picked up before the cake has come apart; its collider must start off.");
        }
    }

    /// <inheritdoc />
    protected override string? ModelProblem(CakeModel model) =>
        base.ModelProblem(model) ?? (model.CustomPlace ? null : "has no CustomPlace on the cake");
}

/// <summary>A layer of the cake; its place on the cake shows while it is held.</summary>
public sealed class CakeModel : MovementModel<CakeController, CakeModel>
{
    /// <summary>The layer's picture (faded out as the cake comes apart).</summary>
    public SpriteRenderer? CurrentSprite;

    /// <summary>The layer's place on the cake: the drop target, its outline shown while the layer is held.</summary>
    public SpriteRenderer? CustomPlace;

    /// <summary>The pick-up, and the layer's place lights up.</summary>
    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (CustomPlace && !CustomPlace!.Enabled) CustomPlace.Enabled = true;
    }

    /// <summary>The drop, and the layer's place goes out.</summary>
    public override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        if (CustomPlace && CustomPlace!.Enabled) CustomPlace.Enabled = false;
    }
}

/// <summary>The layers of one kind that later rounds show.</summary>
public sealed class CakeParent : MovementObjectParent<CakeController, CakeModel> { }
