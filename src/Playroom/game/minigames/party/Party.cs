using System.Numerics;
using Motorix;
using Motorix.Tweening;

namespace Qex;

/// <summary>
/// The party: decorations arrive one at a time at the door, and the child hangs each where it
/// belongs (flags, balloons, lantern on the wall, cake on the table, the hat on the kitten). While a
/// decoration is held, a faint picture shows its place; the next one comes as soon as one is up.
/// </summary>
/// <remarks>
/// There are no groups and no rounds: <see cref="_models"/> is the pile of decorations not shown
/// yet, each with its own target marker (its <see cref="MovementModel{T,T1}.ParentNumber"/>), on
/// which it ends exactly at full size.
/// </remarks>
public sealed class PartyController : MovementModelController<PartyController, PartyModel>
{
    /// <summary>Decorations not shown yet; one leaves the list each time one is shown.</summary>
    public List<PartyModel?> _models = new();

    /// <summary>Starts from no score and hears drops; there are no groups to look up.</summary>
    protected override void OnEnable()
    {
        ResetCurrentScore();
        OnDrop += DropObject;
    }

    /// <summary>Checks the scene and brings the first decoration. No shuffle and no level-start report.</summary>
    protected override void OnStart()
    {
        ReportSceneDataProblems();
        ShowObj();
    }

    /// <summary>Wins at the exact win score; otherwise the next decoration comes at once.</summary>
    public override void CheckScore()
    {
        if (currentScore == WinScore)
        {
            Win();
            return;
        }
        ShowObj();
    }

    /// <summary>A random decoration from the pile flies to its arrival spot; its collider is left as the scene set it.</summary>
    public override void ShowObj()
    {
        if (_models.Count == 0)
        {
            QexDebug.Game.Warning($"{nameof(PartyController)} on '{Name}': no decoration left to show; the game cannot go on.");
            return;
        }
        int i = Engine.Random.Range(0, _models.Count);
        var model = _models[i];
        _models.RemoveAt(i);
        if (!model || !IsMarker(_startPositions, model!.ParentNumber)) return;
        model.Transform.TweenMove(_startPositions[model.ParentNumber]!.Position, ShowDuration);
    }

    /// <summary>
    /// Right: it hops, sits exactly on its marker at full size and its hint goes. Wrong: it shakes
    /// its head at its waiting size, locked, flies home, and always sighs (now and then twice).
    /// </summary>
    public override void AdditionalLogic(PartyModel model, bool isTruePos)
    {
        if (isTruePos)
        {
            model.Animator?.SetTrigger("TruePos");
            if (Engine.Random.Range(1, ReactionSoundChance + 1) == 1) PlaySound(RandomYesSound());
            model.Transform.LocalScale = Vector3.One;
            model.Transform.LocalPosition = Vector3.Zero;
            if (_particleForModel) InitParticles(model);
        }
        else
        {
            model.Animator?.SetTrigger("FalsePos");
            if (Engine.Random.Range(1, ReactionSoundChance + 1) == 1) PlaySound(RandomNoSound());
            model.Transform.LocalScale = new Vector3(model.CustomScale, 0f);
            model.SetColliderEnabled(false);
            MoveToStartAnimation(model);
            PlaySound(RandomNoSound());
        }
        model.ShowHint(false);
    }

    /// <inheritdoc />
    public override void MoveToStartAnimation(PartyModel model) => OneAtATime.FlyHome(this, model);

    /// <inheritdoc />
    protected override void ReportSceneDataProblems()
    {
        string me = $"{nameof(PartyController)} on '{Name}'";
        OneAtATime.ReportCommonProblems(me, WinScore, WinWindow);
        OneAtATime.ReportShortList(me, _models.Count, WinScore, "_models");
        foreach (var model in _models)
        {
            if (!model)
            {
                QexDebug.Game.Warning($"{me}: _models lists a missing decoration.");
                continue;
            }
            string at = $"{me}: decoration '{model!.Transform.GetPath()}'";
            if (ModelProblem(model) is { } problem) QexDebug.Game.Warning($"{at} {problem}.");
            // The game never switches these on: a decoration that starts locked can never be hung.
            if (model.Collider && !model.Collider!.Enabled)
                QexDebug.Game.Warning($"{at} starts with its collider off; the game never enables it.");
            if (IsZero(model.CustomScale))
                QexDebug.Game.Warning($"{at} has CustomScale (0, 0); it would vanish while it is sad.");
            if (!model.SpritePlace)
                QexDebug.Game.Warning($"{at} has no SpritePlace hint to show its place.");
            if (OneAtATime.DefaultParentProblem(model.DefaultParent, Parents) is { } root)
                QexDebug.Game.Warning($"{at} {root}.");
        }
    }
}

/// <summary>A decoration, with the faint hint of its place that shows while it is held.</summary>
public sealed class PartyModel : MovementModel<PartyController, PartyModel>
{
    /// <summary>The hint at the decoration's place, off until the decoration is picked up.</summary>
    public SpriteRenderer? SpritePlace;

    /// <summary>Picked up: the hint shows and the decoration is at its full size under the finger.</summary>
    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        // The finger wins over an arrival still under way.
        Tween.Kill(Transform);
        ShowHint(true);
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Let go: the drop is judged, and the hint goes either way.</summary>
    public override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        ShowHint(false);
    }

    /// <summary>Shows or hides the place hint, if the decoration has one.</summary>
    public void ShowHint(bool on)
    {
        if (SpritePlace && SpritePlace!.Enabled != on) SpritePlace.Enabled = on;
    }
}
