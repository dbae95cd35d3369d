using System.Globalization;
using System.Numerics;
using Motorix;
using Motorix.Tweening;
using R3;

namespace Qex;

/// <summary>
/// The matching game: each task slides a row of pictures in, an animal first and then things; one
/// thing fits the animal (the bone for the dog). The child drags it to the animal's mouth; it is
/// eaten with a crunch, the animal hops happily away, the rest of the row fades, and after a long
/// pause the next animal comes. Any other thing, or the fitting one let go elsewhere, flies back to
/// its slot in the row.
/// </summary>
/// <remarks>
/// Task shown (slide-in) → waiting (wrong drops fly back) → solved (collect sound, the animal plays
/// its closing animation, the others fade) → <see cref="NextTaskPause"/> → next task, or
/// <see cref="WinPause"/> → the win. Both pauses are timers bound to the scene, so they never act
/// on a scene that was left.
/// </remarks>
public sealed partial class ConformityController : MovementModelController<ConformityController, ConformityModel>
{
    /// <summary>Seconds the rest of a solved row takes to fade away.</summary>
    public const float FadeOut = 1.5f;

    /// <summary>Seconds from a solved task to the next one.</summary>
    public const float NextTaskPause = 4.5f;

    /// <summary>Seconds from the last solved task to the win.</summary>
    public const float WinPause = 4f;

    /// <summary>The tasks not solved yet; a task leaves the list when it is solved.</summary>
    public List<ConformityParent?> _parentses = [];

    /// <summary>The index in <see cref="_parentses"/> of the task on screen.</summary>
    public int curNumParents;

    /// <summary>The task on screen, or null between tasks or when the scene ran out of them.</summary>
    public ConformityParent? CurrentTask { get; private set; }

    /// <summary>The fitting picture must reach its place (the animal's mouth).</summary>
    public override Vector3 GetTargetPosition(ConformityModel model) => model.CustomPlace!.Position;

    /// <summary>A picture waits in its slot of the row (the row slots are the target markers).</summary>
    public override Vector3 GetStartPosition(ConformityModel model) => _targetPositions[model.ParentNumber]!.Position;

    /// <summary>Picks a random unsolved task and slides its pictures into the row slots.</summary>
    public override void ShowObj()
    {
        if (_parentses.Count == 0)
        {
            QexDebug.Game.Warning($"{nameof(ConformityController)} on '{Name}': no task left to show; the game cannot go on.");
            return;
        }
        int idx = Engine.Random.Range(0, _parentses.Count);
        curNumParents = idx;
        CurrentTask = _parentses[idx];
        PlaySound(SoundName.BubbleEffectCreate);
        if (!CurrentTask) return;
        var pictures = CurrentTask!.Models;
        for (int k = 0; k < pictures.Count && k < _targetPositions.Length; k++)
            if (pictures[k] && _targetPositions[k]) pictures[k].Transform.TweenMove(_targetPositions[k]!.Position, ShowDuration);
    }

    /// <summary>
    /// Only the fitting picture let go at its place scores: it is eaten, the task closes and the score
    /// is checked. Every other drop sends the picture back to its slot.
    /// </summary>
    public override void DropObject(ConformityModel model)
    {
        if (!CanJudge(model)) return;
        if (model.CorrectItem && IsNear(model, GetTargetPosition(model)))
        {
            PlaySound(SoundName.CollectItem);
            currentScore++;
            SetObject(model, GetTargetPosition(model), false, null, model.CustomZPosition, true);
            model.GameObject.SetActive(false);
            AdditionalLogic(model, true);
            HideObject();
            CheckScore();
            return;
        }
        SetObject(model, GetStartPosition(model), true, null, WrongDropZ, false);
        AdditionalLogic(model, false);
    }

    /// <summary>
    /// Closes the solved task: the animal plays the animation named by its group number, the other
    /// pictures fade out (and can no longer be picked up), and the task leaves the list for good.
    /// </summary>
    public void HideObject()
    {
        if (curNumParents < 0 || curNumParents >= _parentses.Count) return;
        var task = _parentses[curNumParents];
        _parentses.RemoveAt(curNumParents);
        CurrentTask = null;
        if (!task) return;
        var pictures = task!.Models;
        if (pictures.Count > 0 && pictures[0] is { } first && first)
            first.Animator?.SetTrigger(first.ParentNumber.ToString(CultureInfo.InvariantCulture));
        for (int k = 1; k < pictures.Count; k++)
        {
            var picture = pictures[k];
            if (!picture || !picture.GameObject.ActiveSelf) continue;
            picture.SetColliderEnabled(false);
            if (picture.Shadow && picture.Shadow!.GetComponent<SpriteRenderer>() is { } shadow) shadow.TweenFade(0f, FadeOut);
            if (!picture.CurrentSprite)
            {
                picture.GameObject.SetActive(false);
                continue;
            }
            picture.CurrentSprite!.TweenFade(0f, FadeOut)
                .OnComplete(() => { if (picture) picture.GameObject.SetActive(false); });
        }
    }

    /// <summary>After the last task the win comes <see cref="WinPause"/> later; otherwise the next task <see cref="NextTaskPause"/> later.</summary>
    public override void CheckScore()
    {
        bool won = currentScore == WinScore;
        // Timers, not tweens: killing tweens does not cancel them; leaving the scene does.
        Observable.Timer(TimeSpan.FromSeconds(won ? WinPause : NextTaskPause), Engine.TimeProvider)
            .Subscribe((controller: this, won), static (_, s) =>
            {
                if (!s.controller) return;
                if (s.won) s.controller.Win();
                else s.controller.ShowObj();
            })
            .AddTo(this);
    }
}

/// <summary>One task of the matching game: its pictures in row order, the animal first.</summary>
public sealed class ConformityParent : MovementObjectParent<ConformityController, ConformityModel> { }
