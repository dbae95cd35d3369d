using System.Numerics;
using Motorix;
using Motorix.Tweening;
using R3;

namespace Qex;

/// <summary>
/// The tap family: the child only taps, a model reports the tap and the controller decides whether it
/// was right. Also holds the quarter turn that the puzzle's pieces use.
/// </summary>
public abstract class ClickedController<T, T1> : BaseController<T, T1>
    where T : ClickedController<T, T1>
    where T1 : ClickedModel<T, T1>
{
    /// <summary>Seconds a quarter turn takes.</summary>
    public const float TurnDuration = 0.5f;

    /// <summary>Seconds after a turn started before the piece can be tapped again and is checked.</summary>
    public const float TurnLock = 0.55f;

    /// <summary>Index of the task chosen at random (the puzzle).</summary>
    public int randomIterator;

    /// <summary>Task indices not used yet (filled by the puzzle); a new empty list after enable.</summary>
    public List<int> iterators = new();

    /// <summary>Effect spawned for a finished piece or a found item (a template).</summary>
    public ParticleEmitter? _particleForPieces;

    /// <summary>The scale a finished piece grows to.</summary>
    public Vector2 CustomScale;

    protected override void OnEnable()
    {
        iterators = new List<int>();
        currentScore = 0;
        OnClick += ClickObject;
    }

    protected sealed override void OnDisable() => OnClick -= ClickObject;

    /// <summary>The win of a tap game is also reported as a finished level, with its progress (100).</summary>
    public override void Win()
    {
        base.Win();
        if (AnalitycController.instance is { } analytics) analytics.LogEventLevelFinish((int)Mode, "win", 0, GetProgress());
    }

    /// <summary>The game's reaction to a tapped model.</summary>
    public virtual void ClickObject(T1 model) { }

    /// <summary>Shows a task's model.</summary>
    public virtual void ShowObject(T1 model) { }

    /// <summary>Hides a finished model.</summary>
    public virtual void HideObject(T1 model) { }

    /// <summary>The next task's index.</summary>
    public virtual int GetRandomIterator() => 0;

    /// <summary>Score as a percentage of the win score.</summary>
    public float GetProgress() => (float)currentScore / WinScore * 100f;

    /// <summary>
    /// Prepares the effect template for <paramref name="model"/> and returns it for the caller to copy:
    /// the template takes the model's local scale and sits at the model's x and y with z <paramref name="zPos"/>.
    /// </summary>
    public virtual ParticleEmitter? InitParticles(T1 model, float zPos)
    {
        if (!_particleForPieces) return null;
        var t = _particleForPieces!.Transform;
        var at = model.Transform.Position;
        t.LocalScale = model.Transform.LocalScale;
        t.Position = new Vector3(at.X, at.Y, zPos);
        return _particleForPieces;
    }

    /// <summary>
    /// Turns a model a quarter (or, at random, one to three quarters) clockwise as seen by the camera,
    /// locks it while it turns, then checks whether it came upright.
    /// </summary>
    public virtual void Rotate90(T1 model, bool isRandom)
    {
        model.SetColliderEnabled(false);
        int turns = isRandom ? Engine.Random.Range(1, 4) : 1;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f * turns);
        model.Transform.TweenRotateWorld(Quaternion.Concatenate(model.Transform.Rotation, turn), TurnDuration);
        Observable.Timer(TimeSpan.FromSeconds(TurnLock), Engine.TimeProvider)
            .Subscribe(model, static (_, m) =>
            {
                if (!m || !m.controller) return;
                m.SetColliderEnabled(true);
                m.controller!.CheckRotation(m);
            })
            .AddTo(this);
    }

    /// <summary>
    /// A model that came upright plays a chime, stops taking taps, bursts, grows to
    /// <see cref="CustomScale"/> and scores.
    /// </summary>
    public void CheckRotation(T1 model)
    {
        var q = model.Transform.Rotation;
        if (MathF.Abs(Quaternion.Dot(q, Quaternion.Identity)) <= 0.999999f) return;
        PlaySound(SoundName.CollectItem2);
        model.SetColliderEnabled(false);
        Tween.DelayedCall(0.3f, () =>
        {
            if (!_particleForPieces) return;
            var at = model.Transform.Position;
            Instantiate(_particleForPieces!.GameObject, new Vector3(at.X, at.Y, at.Z - 10f), Quaternion.Identity);
        }).SetTarget(model);
        model.Transform.TweenScale(new Vector3(CustomScale.X, CustomScale.Y, 0f), 0.5f);
        currentScore++;
        CheckScore();
    }
}
