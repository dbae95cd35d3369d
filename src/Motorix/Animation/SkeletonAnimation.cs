using System.Numerics;

namespace Motorix;

/// <summary>
/// Shows a <see cref="SkeletonData"/> character on its object and plays its animations by name. The
/// bones become child objects named after them (a child bone under its parent), each part a child of
/// its bone with a <see cref="SpriteRenderer"/>; objects already there under those names are reused,
/// so a copied character keeps one skeleton. A change of animation restarts it and blends from the pose
/// on screen over the skeleton's blend time, so the character never jumps; picture swaps change at once.
/// </summary>
public sealed class SkeletonAnimation : Behaviour
{
    /// <summary>The character (an asset, "skeletons/&lt;name&gt;").</summary>
    public SkeletonData? Skeleton;

    /// <summary>The animation to start with; empty for the skeleton's default.</summary>
    public string? Animation;

    /// <summary>Game time (stops during a pause) or real time.</summary>
    public AnimatorUpdateMode UpdateMode;

    /// <summary>Playback speed multiplier.</summary>
    public float TimeScale = 1f;

    /// <summary>The layer every part draws in.</summary>
    public SortingLayer SortingLayer;

    /// <summary>Base order in the layer; each part adds its own order to it.</summary>
    public int OrderInLayer;

    private SkeletonData? _bound;
    private Transform[] _bones = [];
    private SpriteRenderer[] _parts = [];
    // Per animation, per bone: the index of its motion in the clip, or −1 (the rest pose holds).
    private int[][] _motionOfBone = [];
    private SkeletonAnimationClip? _current;
    private int _currentIndex = -1;
    private float _time;
    private float _blendElapsed;
    private float _blendTime;
    private Vector2[] _fromPosition = [];
    private float[] _fromRotation = [];
    private Vector2[] _fromScale = [];
    private Vector2[] _posePosition = [];
    private float[] _poseRotation = [];
    private Vector2[] _poseScale = [];
    private HashSet<string>? _reported;

    /// <summary>The playing animation's name, or null before one plays.</summary>
    public string? CurrentAnimation => _current?.Name;

    /// <summary>Seconds since the playing animation started (scaled by <see cref="TimeScale"/>).</summary>
    public float AnimationTime => _time;

    /// <summary>True while a change of animation is still blending from the old pose.</summary>
    public bool IsBlending => _current is not null && _blendElapsed < _blendTime;

    /// <summary>
    /// Starts the named animation from its beginning, blending from the current pose (a second call with the
    /// playing name restarts it). An unknown name is reported once and the playing animation goes on.
    /// </summary>
    public void SetAnimation(string name)
    {
        if (!EnsureBound())
        {
            Report("skeleton", $"Skeleton animation on '{SafePath()}' has no skeleton; \"{name}\" is not played.");
            return;
        }
        int index = FindAnimation(name);
        if (index < 0)
        {
            Report("animation:" + name, $"Skeleton '{_bound!.Name}' on '{SafePath()}' has no animation \"{name}\"; \"{CurrentAnimation}\" goes on.");
            return;
        }
        Start(index, blend: _current is not null);
        Apply();
    }

    /// <summary>The object of a bone, or null when the skeleton has no such bone.</summary>
    public Transform? FindBone(string name)
    {
        if (!EnsureBound()) return null;
        for (int i = 0; i < _bones.Length; i++)
            if (_bound!.BoneArray[i].Name == name) return _bones[i];
        return null;
    }

    /// <summary>The renderer of a part, or null when the skeleton has no such part.</summary>
    public SpriteRenderer? FindPart(string name)
    {
        if (!EnsureBound()) return null;
        for (int i = 0; i < _parts.Length; i++)
            if (_bound!.PartArray[i].Name == name) return _parts[i];
        return null;
    }

    protected override void OnEnable()
    {
        if (!EnsureBound()) return;
        if (_current is null)
        {
            string? first = string.IsNullOrEmpty(Animation) ? _bound!.DefaultAnimation : Animation;
            int index = first is null ? -1 : FindAnimation(first);
            if (index < 0 && first is not null)
                Report("animation:" + first, $"Skeleton '{_bound!.Name}' on '{SafePath()}' has no animation \"{first}\"; it stands in its rest pose.");
            if (index >= 0) Start(index, blend: false);
        }
        Apply();
    }

    protected override void OnUpdate()
    {
        var time = Engine.Time;
        Advance(UpdateMode == AnimatorUpdateMode.RealTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    /// <summary>Moves the animation on by <paramref name="seconds"/> and applies the pose.</summary>
    public void Advance(float seconds)
    {
        if (!EnsureBound() || _current is null) return;
        float step = seconds * TimeScale;
        _time += step;
        _blendElapsed += step;
        Apply();
    }

    private void Start(int index, bool blend)
    {
        if (blend)
        {
            // The pose on screen is where the blend starts, even when an earlier blend had not finished.
            Array.Copy(_posePosition, _fromPosition, _posePosition.Length);
            Array.Copy(_poseRotation, _fromRotation, _poseRotation.Length);
            Array.Copy(_poseScale, _fromScale, _poseScale.Length);
        }
        _currentIndex = index;
        _current = _bound!.AnimationArray[index];
        _time = 0f;
        _blendElapsed = 0f;
        _blendTime = blend ? _bound.BlendTime : 0f;
    }

    private void Apply()
    {
        var data = _bound;
        if (data is null) return;
        var bones = data.BoneArray;
        var clip = _current;
        float t = clip?.LocalTime(_time) ?? 0f;
        var motionOf = clip is null ? null : _motionOfBone[_currentIndex];
        float w = _blendTime > 0f && _blendElapsed < _blendTime ? Smooth(_blendElapsed / _blendTime) : 1f;
        for (int i = 0; i < bones.Length; i++)
        {
            var rest = bones[i];
            Vector2 position = rest.Position, scale = rest.Scale;
            float rotation = rest.Rotation;
            int m = motionOf is null ? -1 : motionOf[i];
            if (m >= 0)
            {
                var motion = clip!.BoneArray[m];
                if (motion.Position is { } p) position += p.Sample(t);
                if (motion.Rotation is { } r) rotation += r.Sample(t).X;
                if (motion.Scale is { } s) scale *= s.Sample(t);
            }
            if (w < 1f)
            {
                position = Vector2.Lerp(_fromPosition[i], position, w);
                rotation = _fromRotation[i] + (rotation - _fromRotation[i]) * w;
                scale = Vector2.Lerp(_fromScale[i], scale, w);
            }
            _posePosition[i] = position;
            _poseRotation[i] = rotation;
            _poseScale[i] = scale;
            var bone = _bones[i];
            if (bone.IsDestroyed) continue;
            bone.LocalPosition = new Vector3(position, bone.LocalPosition.Z);
            bone.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation * MathUtil.Deg2Rad);
            bone.LocalScale = new Vector3(scale, 1f);
        }
        var parts = data.PartArray;
        for (int i = 0; i < parts.Length; i++)
        {
            var renderer = _parts[i];
            if (renderer.IsDestroyed) continue;
            var sprite = parts[i].Sprite;
            if (clip is not null)
            {
                var swaps = clip.PartArray;
                for (int s = 0; s < swaps.Length; s++)
                    if (swaps[s].Part == i) { sprite = swaps[s].Sample(t); break; }
            }
            renderer.Sprite = sprite;
        }
    }

    // Eases in and out, so a blend neither starts nor lands with a jerk.
    private static float Smooth(float x) => x * x * (3f - 2f * x);

    private int FindAnimation(string name)
    {
        var animations = _bound!.AnimationArray;
        for (int i = 0; i < animations.Length; i++)
            if (string.Equals(animations[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private bool EnsureBound()
    {
        var data = Skeleton;
        if (data is null) return false;
        if (!ReferenceEquals(data, _bound)) Bind(data);
        return true;
    }

    // Objects are found or made once per skeleton: the per-frame pose then writes straight into them.
    private void Bind(SkeletonData data)
    {
        _bound = data;
        _current = null;
        _currentIndex = -1;
        var bones = data.BoneArray;
        _bones = new Transform[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var parent = bones[i].Parent < 0 ? Transform : _bones[bones[i].Parent];
            _bones[i] = FindOrMakeChild(parent, bones[i].Name);
        }
        var parts = data.PartArray;
        _parts = new SpriteRenderer[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var t = FindOrMakeChild(_bones[part.Bone], part.Name);
            t.LocalPosition = new Vector3(part.Offset, t.LocalPosition.Z);
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, part.Rotation * MathUtil.Deg2Rad);
            t.LocalScale = new Vector3(part.Scale, 1f);
            var renderer = t.GameObject.GetComponent<SpriteRenderer>() ?? t.GameObject.AddComponent<SpriteRenderer>();
            renderer.SortingLayer = SortingLayer;
            renderer.OrderInLayer = OrderInLayer + part.Order;
            renderer.Sprite = part.Sprite;
            _parts[i] = renderer;
        }
        var animations = data.AnimationArray;
        _motionOfBone = new int[animations.Length][];
        for (int a = 0; a < animations.Length; a++)
        {
            var map = new int[bones.Length];
            Array.Fill(map, -1);
            var motions = animations[a].BoneArray;
            for (int m = 0; m < motions.Length; m++) map[motions[m].Bone] = m;
            _motionOfBone[a] = map;
        }
        _fromPosition = new Vector2[bones.Length];
        _fromRotation = new float[bones.Length];
        _fromScale = new Vector2[bones.Length];
        _posePosition = new Vector2[bones.Length];
        _poseRotation = new float[bones.Length];
        _poseScale = new Vector2[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            _posePosition[i] = bones[i].Position;
            _poseRotation[i] = bones[i].Rotation;
            _poseScale[i] = bones[i].Scale;
        }
    }

    private static Transform FindOrMakeChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GameObject.Name == name) return child;
        }
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go.Transform;
    }

    private string SafePath()
    {
        try { return Transform.GetPath(); }
        catch (InvalidOperationException) { return Name; }
    }

    private void Report(string key, string message)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(key)) Engine.Log.Warning(message);
    }
}
