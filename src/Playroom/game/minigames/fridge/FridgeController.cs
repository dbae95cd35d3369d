using Motorix;
using R3;

namespace Qex;

/// <summary>
/// Filling the fridge: the child puts each food on its shelf. The door swings open while a food is
/// held and closes when it is let go; the shelf shows a faint picture of the held food as a hint.
/// </summary>
/// <remarks>
/// A round shows one food of each shelf's group; placed foods stay until the third, then the shelves
/// are cleared at once and, after a timer, the next round comes.
/// </remarks>
public sealed class FridgeController : MovementModelController<FridgeController, FridgeModel>
{
    /// <summary>Seconds between the third food of a round and the next round.</summary>
    public const float NextRoundDelay = 1.5f;

    /// <summary>True while a food is held (the door is open).</summary>
    public ReactiveProperty<bool> isOpen { get; private set; } = new(false);

    /// <summary>Index 0 the closed door, index 1 the open door.</summary>
    public SpriteRenderer?[] FridgeDoors = [];

    /// <summary>The foods placed since the last round change.</summary>
    public List<GameObject> Food = [];

    /// <summary>True while the door shows open.</summary>
    public bool DoorShownOpen { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        isOpen.Dispose();
        isOpen = new ReactiveProperty<bool>(false);
    }

    protected override void OnStart()
    {
        base.OnStart();
        // Sampled once a frame: the current state first (closed, with its sound), then every change.
        Observable.EveryValueChanged(this, static c => c.isOpen.Value, Engine.FrameProvider)
            .Subscribe(this, static (open, c) => c.ShowDoor(open))
            .AddTo(this);
    }

    protected override void OnDestroy() => isOpen.Dispose();

    private void ShowDoor(bool open)
    {
        DoorShownOpen = open;
        if (Door(1) is { } opened) opened.Enabled = open;
        if (Door(0) is { } closed) closed.Enabled = !open;
        PlaySound(open ? SoundName.IceBoxOpen : SoundName.IceBoxClose);
    }

    private SpriteRenderer? Door(int i) => i < FridgeDoors.Length && FridgeDoors[i] ? FridgeDoors[i] : null;

    /// <summary>
    /// The hint is cleared whatever the drop. Right: the food stays on its shelf until the round is
    /// over. Wrong: the head shake and the flight home.
    /// </summary>
    public override void AdditionalLogic(FridgeModel model, bool isTruePos)
    {
        if (model.PlaceSprite) model.PlaceSprite!.Sprite = null;
        bool sound = Engine.Random.Range(1, ReactionSoundChance + 1) == 1;
        if (isTruePos)
        {
            if (sound) PlaySound(RandomYesSound());
            if (_particleForModel) InitParticles(model);
            Food.Add(model.GameObject);
            return;
        }
        if (sound) PlaySound(RandomNoSound());
        model.Animator?.SetTrigger("FalsePos");
        model.SetColliderEnabled(false);
        MoveToStartAnimation(model);
    }

    /// <summary>Wins at the win score; otherwise every third food clears the shelves and brings the next round on a timer.</summary>
    public override void CheckScore()
    {
        if (currentScore == WinScore)
        {
            Win();
            return;
        }
        if (currentScore % RoundLength != 0) return;
        foreach (var food in Food)
            if (food) Destroy(food);
        Food.Clear();
        // A timer, not a tween: a scene change's tween killer leaves it, leaving the scene ends it.
        Observable.Timer(TimeSpan.FromSeconds(NextRoundDelay), Engine.TimeProvider)
            .Subscribe(this, static (_, c) => c.ShowObj())
            .AddTo(this);
    }

    /// <inheritdoc />
    protected override void ReportSceneDataProblems()
    {
        base.ReportSceneDataProblems();
        if (FridgeDoors.Length < 2 || !FridgeDoors[0] || !FridgeDoors[1])
            QexDebug.Game.Warning($"FridgeController on '{Name}': FridgeDoors needs the closed door and the open door ({FridgeDoors.Length} given).");
        if (IsZero(_scaleFromObject))
            QexDebug.Game.Warning($"FridgeController on '{Name}': _scaleFromObject is (0, 0); foods without their own scale would show at no size.");
    }
}

/// <summary>A food that belongs on one shelf of the fridge.</summary>
public sealed class FridgeModel : MovementModel<FridgeController, FridgeModel>
{
    /// <summary>The food's picture.</summary>
    public SpriteRenderer? CurrentSprite;

    /// <summary>The faint picture on the food's shelf place, showing where the held food goes.</summary>
    public SpriteRenderer? PlaceSprite;

    /// <summary>Picking a food up opens the door and lights its shelf's hint with the food's picture.</summary>
    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (controller) controller!.isOpen.Value = true;
        if (!PlaceSprite) return;
        PlaceSprite!.Sprite = CurrentSprite ? CurrentSprite!.Sprite : null;
        if (!PlaceSprite.Enabled) PlaceSprite.Enabled = true;
    }

    /// <summary>Letting go is judged first; the door closes whatever the verdict.</summary>
    public override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        if (controller) controller!.isOpen.Value = false;
    }
}

/// <summary>The foods of one shelf.</summary>
public sealed class FridgeParent : MovementObjectParent<FridgeController, FridgeModel> { }
