using System.Numerics;
using Motorix;
using Motorix.Tweening;
using R3;

namespace Qex;

/// <summary>
/// Feeding the kittens: each kitten thinks of a food in its bubble, the child drags that food to the
/// kitten and it is eaten with a happy chew. The two feeding scenes share this class and differ only
/// in their foods.
/// </summary>
/// <remarks>
/// A round pops up all three bubbles and grows one food of each group; a fed food shrinks away and its
/// bubble closes. After the third a timer brings the next round. A food dropped on the wrong kitten
/// shakes its head and flies back; its bubble stays open.
/// </remarks>
public sealed class FoodsController : MovementModelController<FoodsController, FoodsModel>
{
    /// <summary>Seconds a kitten chews before it is idle again.</summary>
    public const float EatingTime = 1f;

    /// <summary>Seconds between the third feeding of a round and the next round.</summary>
    public const float NextRoundDelay = 1.5f;

    /// <summary>Seconds a fed food takes to shrink away.</summary>
    public const float HideDuration = 0.5f;

    /// <summary>The animation a kitten plays while it waits.</summary>
    public const string IdleAnimation = "idle";

    /// <summary>The animation a kitten plays while it chews.</summary>
    public const string EatingAnimation = "eating";

    /// <summary>The kittens there are; a food's group number names its kitten.</summary>
    public const int KittenCount = 3;

    /// <summary>The three thought bubbles.</summary>
    public BubbleController? _bubbleController;

    /// <summary>The blue-grey kitten (group 2).</summary>
    public SkeletonAnimation? Zorvan;

    /// <summary>The cream kitten (group 0).</summary>
    public SkeletonAnimation? Lumella;

    /// <summary>The ginger kitten (group 1).</summary>
    public SkeletonAnimation? Fennick;

    // The pending return to "idle" of each kitten: a second feeding restarts the chew and its full second.
    private readonly IDisposable?[] _backToIdle = new IDisposable?[KittenCount];

    /// <summary>The kitten that eats the foods of group <paramref name="parentNumber"/>, or null.</summary>
    public SkeletonAnimation? KittenOf(int parentNumber) => parentNumber switch
    {
        0 => Lumella,
        1 => Fennick,
        2 => Zorvan,
        _ => null,
    };

    /// <summary>
    /// Pops up every bubble with the food its kitten wants and grows that food, the same index in every
    /// group. Every food grows to the scene's shown scale.
    /// </summary>
    public override void ShowObj()
    {
        var first = parents.Length > 0 ? parents[0] : null;
        int index = first && first!.Models.Count > 0 ? Engine.Random.Range(0, first.Models.Count - 1) : 0;
        for (int g = 0; g < parents.Length; g++)
        {
            var group = parents[g];
            if (!group || index >= group!.Models.Count)
            {
                QexDebug.Game.Warning($"FoodsController on '{Name}': group {g} has no food {index} for the next round; the game cannot go on.");
                continue;
            }
            var item = group.Models[index];
            group.Models.RemoveAt(index);
            if (!item) continue;
            if (_bubbleController)
            {
                _bubbleController!.SetSprite(item.ParentNumber, item.SpriteRenderer);
                _bubbleController.ShowBubble(item.ParentNumber);
            }
            item.Transform.TweenScale(new Vector3(_scaleFromObject.X, _scaleFromObject.Y, 0f), ShowDuration);
        }
        PlaySound(SoundName.WhooshFast);
        PlaySound(SoundName.BubbleEffectCreate);
    }

    /// <summary>
    /// A food given to its kitten is eaten: the bubble closes, the food shrinks away, the kitten chews
    /// for a second with a joyful sound. A wrong kitten: the family's head shake and flight home.
    /// </summary>
    public override void AdditionalLogic(FoodsModel model, bool isTruePos)
    {
        if (!isTruePos)
        {
            base.AdditionalLogic(model, false);
            return;
        }
        HideFood(model);
        int pn = model.ParentNumber;
        if (KittenOf(pn) is { } kitten && pn is >= 0 and < KittenCount)
        {
            PlaySound(pn switch { 0 => SoundName.LumellaJoy, 1 => SoundName.FennickJoy, _ => SoundName.ZorvanJoy });
            if (kitten) kitten.SetAnimation(EatingAnimation);
            _backToIdle[pn]?.Dispose();
            _backToIdle[pn] = Observable.Timer(TimeSpan.FromSeconds(EatingTime), Engine.TimeProvider)
                .Subscribe(kitten, static (_, k) => { if (k) k.SetAnimation(IdleAnimation); })
                .AddTo(this);
        }
        if (_particleForModel) InitParticles(model);
        PlaySound(SoundName.Click);
    }

    private void HideFood(FoodsModel model)
    {
        if (_bubbleController) _bubbleController!.HideBubble(model.ParentNumber);
        PlaySound(SoundName.Eat);
        model.Transform.TweenScale(0f, HideDuration)
            .OnComplete(() => { if (model) model.GameObject.SetActive(false); });
    }

    /// <summary>Wins at the win score; otherwise after every third feeding the next round comes on a timer.</summary>
    public override void CheckScore()
    {
        if (currentScore == WinScore)
        {
            Win();
            return;
        }
        if (currentScore % RoundLength == 0)
        {
            // A timer, not a tween: a scene change's tween killer leaves it, leaving the scene ends it.
            Observable.Timer(TimeSpan.FromSeconds(NextRoundDelay), Engine.TimeProvider)
                .Subscribe(this, static (_, c) => c.ShowObj())
                .AddTo(this);
        }
    }

    /// <inheritdoc />
    protected override void ReportSceneDataProblems()
    {
        base.ReportSceneDataProblems();
        string me = $"FoodsController on '{Name}'";
        if (IsZero(_scaleFromObject))
            QexDebug.Game.Warning($"{me}: _scaleFromObject is (0, 0); every food would show at no size.");
        if (!_bubbleController)
            QexDebug.Game.Warning($"{me}: no bubble controller; the kittens cannot say what they want.");
        for (int pn = 0; pn < KittenCount; pn++)
            if (!KittenOf(pn))
                QexDebug.Game.Warning($"{me}: no kitten for group {pn}; its foods are eaten by nobody.");
    }

    /// <inheritdoc />
    protected override string? ModelProblem(FoodsModel model)
    {
        if (base.ModelProblem(model) is { } problem) return problem;
        int pn = model.ParentNumber;
        if (pn is < 0 or >= KittenCount) return $"has ParentNumber {pn}, which is no kitten (0, 1 or 2)";
        if (_bubbleController && pn >= _bubbleController!.Count) return $"has ParentNumber {pn}, which is no bubble (there are {_bubbleController.Count})";
        return null;
    }
}

/// <summary>A food for one of the kittens.</summary>
public sealed class FoodsModel : MovementModel<FoodsController, FoodsModel>
{
    /// <summary>The food's picture, shown in its kitten's bubble.</summary>
    public SpriteRenderer? SpriteRenderer;
}

/// <summary>The foods one kitten likes.</summary>
public sealed class FoodsParent : MovementObjectParent<FoodsController, FoodsModel> { }
