using Motorix;
using R3;

namespace Qex;

/// <summary>
/// The fridge or the cupboard of the sorting game. Its doors stand open while a food is held; a food
/// held over it tints it in the fitting or the wrong colour, and leaving takes the tint away. The tint
/// is only a hint: the drop is judged by distance.
/// </summary>
/// <remarks>
/// Its trigger area only senses overlaps; the pointer goes through it to the food behind.
/// </remarks>
public sealed class TargetColorController : Behaviour, ITriggerHandler2D
{
    /// <summary>Which target an object's tag names.</summary>
    public enum Tags
    {
        fridge = 0,
        cupboard = 1,
    }

    /// <summary>Which target this is; a food belongs here when its tag is this name.</summary>
    public new Tags Tag;

    /// <summary>The tinted pictures: index 1 shows while a food is held (open), index 2 while none is (closed).</summary>
    public SpriteRenderer?[] _spriteRenderers = [];

    /// <summary>The tint for a food that belongs here.</summary>
    public Color _correctColor = Color.White;

    /// <summary>The tint for a food that does not.</summary>
    public Color _incorrectColor = Color.White;

    /// <summary>True while a food is held.</summary>
    public ReactiveProperty<bool> IsPick { get; private set; } = new(false);

    /// <summary>The tag text of the foods that belong here.</summary>
    public string TagName => Tag switch
    {
        // Named here, not by the enum's ToString, which makes a new string at every food held over it.
        Tags.fridge => nameof(Tags.fridge),
        Tags.cupboard => nameof(Tags.cupboard),
        _ => Tag.ToString(),
    };

    protected override void OnCreate()
    {
        IsPick.Dispose();
        IsPick = new ReactiveProperty<bool>(false);
    }

    protected override void OnStart()
    {
        // Sampled once a frame: the closed doors first, then every change.
        Observable.EveryValueChanged(this, static t => t.IsPick.Value, Engine.FrameProvider)
            .Subscribe(this, static (open, t) => t.ShowOpen(open))
            .AddTo(this);
    }

    protected override void OnDestroy() => IsPick.Dispose();

    private void ShowOpen(bool open)
    {
        if (Picture(1) is { } opened) opened.Enabled = open;
        if (Picture(2) is { } closed) closed.Enabled = !open;
    }

    private SpriteRenderer? Picture(int i) => i < _spriteRenderers.Length && _spriteRenderers[i] ? _spriteRenderers[i] : null;

    // Only the things to sort count: a win balloon floating past is no answer.
    private static bool IsFood(Collider2D other) => other.GameObject.GetComponent<SortingModel>() is not null;

    /// <inheritdoc />
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (IsFood(other)) Tint(other.GameObject.CompareTag(TagName) ? _correctColor : _incorrectColor);
    }

    /// <inheritdoc />
    public void OnTriggerExit2D(Collider2D other)
    {
        if (IsFood(other)) Tint(Color.White);
    }

    private void Tint(Color color)
    {
        foreach (var picture in _spriteRenderers)
            if (picture) picture!.Color = color;
    }
}
