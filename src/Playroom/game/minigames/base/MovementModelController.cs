using System.Numerics;
using Motorix;
using Motorix.Tweening;

namespace Qex;

/// <summary>
/// The placing family: the child drags a model and lets go. Close enough to its target it snaps
/// there, hops happily and scores; anywhere else it shakes its head and flies back to where it waits.
/// Models come in three groups; a round shows one model of every group, and every third right drop
/// brings the next round until the win score.
/// </summary>
/// <remarks>
/// Per model: hidden at scale 0 → shown (grows in 0.5 s) → held (follows the finger) → placed and
/// locked, or sad for <see cref="SadPause"/>, flying home for <see cref="ReturnFlight"/>, draggable
/// again. Both waits are tweens, so the tween killer of a scene change cancels them.
/// </remarks>
public abstract partial class MovementModelController<T, T1> : BaseController<T, T1>
    where T : MovementModelController<T, T1>
    where T1 : MovementModel<T, T1>
{
    /// <summary>Seconds a wrongly dropped model stays put (its sad animation) before it flies home.</summary>
    public const float SadPause = 1.05f;

    /// <summary>Seconds the flight home takes.</summary>
    public const float ReturnFlight = 0.3f;

    /// <summary>Seconds a round's models take to grow in.</summary>
    public const float ShowDuration = 0.5f;

    /// <summary>Right drops per round: one model of each of the three groups.</summary>
    public const int RoundLength = 3;

    /// <summary>The z shift of a wrong drop (it lands in front of the waiting models).</summary>
    public const float WrongDropZ = -3f;

    /// <summary>A reaction sound plays one drop in this many.</summary>
    public const int ReactionSoundChance = 10;

    /// <summary>Start markers: marker k is where the models of group k wait and fly back to.</summary>
    public Transform?[] _startPositions = [];

    /// <summary>Target markers: marker k receives the models of group k and becomes their parent.</summary>
    public Transform?[] _targetPositions = [];

    /// <summary>The group objects, one per group, in group order.</summary>
    public GameObject?[] Parents = [];

    /// <summary>Half-size of the snap window around the target (its border counts as right).</summary>
    public Vector2 _bounds;

    /// <summary>The shown scale of a model whose own <c>CustomScale</c> is (0, 0).</summary>
    public Vector2 _scaleFromObject;

    /// <summary>The effect of a right drop (a template); none when empty.</summary>
    public ParticleEmitter? _particleForModel;

    /// <summary>The scale of that effect; (0, 0) means the model's own scale.</summary>
    public Vector2 _CustomScaleParticle;

    /// <summary>The z of that effect.</summary>
    public float _zPositionMultipleForParticle;

    /// <summary>The group components found on <see cref="Parents"/> (not authored: looked up on enable).</summary>
    protected MovementObjectParent<T, T1>?[] parents = [];

    // The start marker each group was sent to by the last shuffle (−1: not moved, it waits on its own).
    private int[] _groupSpots = [];

    /// <summary>The snap window's half-size.</summary>
    public Vector2 Bounds => _bounds;

    /// <summary>The fallback shown scale.</summary>
    public Vector2 ScaleFromObject => _scaleFromObject;

    /// <summary>The target markers.</summary>
    public IReadOnlyList<Transform?> TargetPositions => _targetPositions;

    /// <summary>The start markers.</summary>
    public IReadOnlyList<Transform?> StartPositions => _startPositions;

    /// <summary>The group components, in group order.</summary>
    public IReadOnlyList<MovementObjectParent<T, T1>?> Groups => parents;

    protected sealed override void OnCreate()
    {
        base.OnCreate();
        parents = new MovementObjectParent<T, T1>?[Parents.Length];
    }

    protected override void OnEnable()
    {
        currentScore = 0;
        InitParents();
        OnDrop += DropObject;
    }

    /// <summary>Finds the group component on every group object.</summary>
    public virtual void InitParents()
    {
        if (parents.Length != Parents.Length) parents = new MovementObjectParent<T, T1>?[Parents.Length];
        for (int i = 0; i < Parents.Length; i++)
            parents[i] = Parents[i] ? Parents[i]!.GetComponent<MovementObjectParent<T, T1>>() : null;
    }

    /// <summary>Checks the scene data, sends the groups to random spots, shows the first round and reports the level start.</summary>
    protected override void OnStart()
    {
        ReportSceneDataProblems();
        ShuffleGroups();
        ShowObj();
        if (AnalitycController.instance is { } analytics) analytics.LogEventLevelStart((int)Mode);
    }

    protected override void OnDisable() => OnDrop -= DropObject;

    /// <summary>Sends the groups to the start markers in a random order and remembers where each went.</summary>
    protected void ShuffleGroups() => _groupSpots = Randomizer.Shuffle(parents, _startPositions);

    /// <summary>The start marker group <paramref name="group"/> waits on: where the last shuffle sent it, else its own.</summary>
    protected int HomeSpot(int group) => group >= 0 && group < _groupSpots.Length && _groupSpots[group] >= 0 ? _groupSpots[group] : group;

    /// <summary>Back to no score.</summary>
    public void ResetCurrentScore() => currentScore = 0;

    /// <summary>Wins at the exact win score; otherwise every third right drop brings the next round.</summary>
    public override void CheckScore()
    {
        if (QexDebug.Game.IsEnabled()) QexDebug.Game.Log("Current Score is: " + currentScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (currentScore == WinScore)
        {
            Win();
            return;
        }
        if (currentScore % RoundLength == 0)
        {
            ShuffleGroups();
            ShowObj();
        }
    }

    /// <summary>
    /// Judges a drop: inside the snap window around the target (z ignored, the border included) the
    /// model is placed and scores; anywhere else it goes back under its group and flies home.
    /// </summary>
    public virtual void DropObject(T1 model)
    {
        if (!CanJudge(model)) return;
        var target = GetTargetPosition(model);
        var start = GetStartPosition(model);
        var at = model.Transform.Position;
        var aim = GetDropAim(model);
        if (MathF.Abs(at.X - aim.X) <= _bounds.X && MathF.Abs(at.Y - aim.Y) <= _bounds.Y)
        {
            currentScore++;
            var parent = _targetPositions.Length > 0 ? _targetPositions[model.ParentNumber] : null;
            SetObject(model, target, false, parent, model.CustomZPosition, true);
            AdditionalLogic(model, true);
            CheckScore();
        }
        else
        {
            SetObject(model, start, true, null, WrongDropZ, false);
            AdditionalLogic(model, false);
        }
    }

    /// <summary>
    /// Puts a model under <paramref name="parent"/> (its <see cref="MovementModel{T,T1}.DefaultParent"/>
    /// when none), at <paramref name="target"/> when <paramref name="needTeleport"/>, keeping its world
    /// position otherwise, shifted by <paramref name="zPosition"/> along z, with its collider switched.
    /// </summary>
    public void SetObject(T1 model, Vector3 target, bool colliderEnabled, Transform? parent, float zPosition, bool needTeleport)
    {
        if (!parent) parent = model.DefaultParent;
        var t = model.Transform;
        if (needTeleport) t.Position = target;
        t.SetParent(parent, worldPositionStays: true);
        t.Position += new Vector3(0f, 0f, zPosition);
        model.SetColliderEnabled(colliderEnabled);
    }

    /// <summary>
    /// The reaction to a drop. Right: a happy hop, now and then a praise, and the effect. Wrong: a head
    /// shake, locked until it is home again, now and then a regret.
    /// </summary>
    public virtual void AdditionalLogic(T1 model, bool isTruePos)
    {
        if (!isTruePos)
        {
            model.Animator?.SetTrigger("FalsePos");
            model.SetColliderEnabled(false);
            MoveToStartAnimation(model);
            if (Engine.Random.Range(1, ReactionSoundChance + 1) == 1) PlaySound(RandomNoSound());
            return;
        }
        model.Animator?.SetTrigger("TruePos");
        if (Engine.Random.Range(1, ReactionSoundChance + 1) == 1) PlaySound(RandomYesSound());
        if (_particleForModel) InitParticles(model);
    }

    /// <summary>After the sad pause the model flies back to its start marker and can be picked up again.</summary>
    public virtual void MoveToStartAnimation(T1 model)
    {
        Tween.DelayedCall(SadPause, () =>
        {
            if (!model) return;
            model.Transform.TweenMove(GetStartPosition(model), ReturnFlight)
                .OnComplete(() => { if (model) model.SetColliderEnabled(true); });
        }).SetTarget(model);
    }

    /// <summary>True when the model lies inside the snap window around <paramref name="aim"/> (z ignored, the border included).</summary>
    protected bool IsNear(T1 model, Vector3 aim)
    {
        var at = model.Transform.Position;
        return MathF.Abs(at.X - aim.X) <= _bounds.X && MathF.Abs(at.Y - aim.Y) <= _bounds.Y;
    }

    /// <summary>Where a model must be dropped: its group's target marker.</summary>
    public virtual Vector3 GetTargetPosition(T1 model) => _targetPositions[model.ParentNumber]!.Position;

    /// <summary>
    /// Where the drop test aims: the target itself in every game here; a game that judges against
    /// one object and places on another (a table and a spot on it) aims elsewhere.
    /// </summary>
    protected virtual Vector3 GetDropAim(T1 model) => GetTargetPosition(model);

    /// <summary>Where a model waits and flies home to: the start marker its group stands on.</summary>
    public virtual Vector3 GetStartPosition(T1 model) => _startPositions[HomeSpot(model.ParentNumber)]!.Position;

    /// <summary>
    /// Shows the next round: the same random index in every group, so the k-th models of all groups
    /// always come together. Each grows to its shown scale and leaves its group's list.
    /// </summary>
    public virtual void ShowObj()
    {
        int index = GetRandomIteratorFromParent();
        for (int g = 0; g < parents.Length; g++)
        {
            var group = parents[g];
            if (!group || index < 0 || index >= group!.Models.Count)
            {
                // The scene ran out of models before the win: the round cannot come, only the back button leads out.
                QexDebug.Game.Warning($"{GetType().Name} on '{Name}': group {g} has no model {index} for the next round; the game cannot go on.");
                continue;
            }
            var model = group.Models[index];
            group.Models.RemoveAt(index);
            if (!model) continue;
            var s = IsZero(model.CustomScale) ? _scaleFromObject : model.CustomScale;
            model.Transform.TweenScale(new Vector3(s.X, s.Y, 0f), ShowDuration);
        }
        PlaySound(SoundName.BubbleEffectCreate);
    }

    /// <summary>
    /// The round's index, drawn from the first group: −1 when there is none or it is empty. The draw
    /// leaves out the list's last model, so that one comes only when it is the last left.
    /// </summary>
    public virtual int GetRandomIteratorFromParent()
    {
        if (parents.Length == 0 || !parents[0] || parents[0]!.Models is not { Count: > 0 } models) return -1;
        return Engine.Random.Range(0, models.Count - 1);
    }

    /// <summary>Takes a uniformly random model out of <paramref name="list"/>.</summary>
    public virtual T1 GetRandomModelFromList(List<T1> list)
    {
        int i = Engine.Random.Range(0, list.Count);
        var m = list[i];
        list.RemoveAt(i);
        return m;
    }

    /// <summary>Bursts the right-drop effect where the model landed, at the model's scale unless the scene sets one.</summary>
    public virtual void InitParticles(T1 model)
    {
        var template = _particleForModel!;
        template.Transform.LocalScale = IsZero(_CustomScaleParticle)
            ? model.Transform.LocalScale
            : new Vector3(_CustomScaleParticle.X, _CustomScaleParticle.Y, 0f);
        var at = model.Transform.Position;
        Instantiate(template.GameObject, new Vector3(at.X, at.Y, _zPositionMultipleForParticle), Quaternion.Identity);
    }

    /// <summary>One of the three praise voices, each as likely.</summary>
    public static SoundName RandomYesSound() => SoundName.good1 + Rng.Range(0, 3);

    /// <summary>One of the three regret voices, each as likely.</summary>
    public static SoundName RandomNoSound() => SoundName.no1 + Rng.Range(0, 3);

    /// <summary>True for a vector the scene left at (0, 0).</summary>
    protected static bool IsZero(Vector2 v) => v.LengthSquared() < 1e-10f;
}
