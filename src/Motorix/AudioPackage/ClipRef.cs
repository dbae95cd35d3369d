using Motorix.Audio;

namespace Motorix.AudioPackage;

/// <summary>
/// One clip of a group, decoded on first use: a library of a hundred groups would otherwise decode
/// every file when the first scene loads. A file that cannot be read is tried once (the loader
/// logs it) and then counts as missing.
/// </summary>
internal sealed class ClipRef
{
    private AudioClip? _clip;
    private bool _tried;
    private Task<AudioClip?>? _decoding;

    public ClipRef(string path) => Path = path;

    public ClipRef(AudioClip clip)
    {
        Path = clip.Name;
        _clip = clip;
        _tried = true;
        _madeInCode = true;
    }

    /// <summary>A clip whose file is known not to exist (already reported): it plays as nothing.</summary>
    public static ClipRef Missing(string path) => new(path) { _tried = true };

    /// <summary>Content path without extension (or the clip's name when given in code).</summary>
    public string Path { get; }

    /// <summary>True when <see cref="Get"/> will not have to decode on the calling thread.</summary>
    public bool IsReady => _tried || _decoding is { IsCompleted: true };

    /// <summary>
    /// Decodes on a worker thread ahead of use: a minute of music is tens of megabytes of samples,
    /// and decoding it on the main thread would freeze the screen for a good part of a second.
    /// </summary>
    /// <returns>True when this call handed the decode to a worker.</returns>
    public bool Preload(ResourceStore resources)
    {
        if (_tried || _decoding is not null) return false;
        _decoding = Decode(resources, Path);
        return true;
    }

    // Apart from Preload, which a waiting playlist calls every frame: a lambda capturing a parameter
    // makes its closure on every call of the method, even a call that never reaches the lambda.
    private static Task<AudioClip?> Decode(ResourceStore resources, string path) => Task.Run(() => resources.Load<AudioClip>(path));

    /// <summary>The decoded clip when it is in memory, else null (never decodes).</summary>
    public AudioClip? Loaded => _clip;

    /// <summary>True when the clip came from a file (and can be read again after <see cref="Release"/>).</summary>
    public bool FromFile => !_madeInCode;

    private readonly bool _madeInCode;

    /// <summary>
    /// Lets go of a decoded file clip (a track the playlist has left): the next <see cref="Get"/> or
    /// <see cref="Preload"/> decodes it again. Clips made in code are kept, there is no file to read.
    /// </summary>
    public void Release(ResourceStore resources)
    {
        if (_madeInCode || (!_tried && _decoding is null)) return;
        if (_decoding is { IsCompleted: false }) return; // a decode in flight is about to be wanted
        _clip = null;
        _tried = false;
        _decoding = null;
        resources.Forget<AudioClip>(Path);
    }

    public AudioClip? Get(ResourceStore resources)
    {
        if (_tried) return _clip;
        _tried = true;
        try { _clip = _decoding is not null ? _decoding.GetAwaiter().GetResult() : resources.Load<AudioClip>(Path); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Sound file '{Path}' could not be decoded: {e.Message}");
            _clip = null;
        }
        _decoding = null;
        if (_clip is null && resources.FindFile(Path, ".ogg", ".wav") is null)
            Log.Warning($"Sound file '{Path}' does not exist; it plays as nothing.");
        return _clip;
    }
}

/// <summary>
/// The variations of a group (for one language). Picks at random but never the one picked last
/// time, so a repeated tap never sounds like a stuck record.
/// </summary>
internal sealed class ClipSet
{
    private int _last = -1;

    public List<ClipRef> Clips { get; } = new();

    /// <summary>A playable clip, or null when none of them can be read.</summary>
    public AudioClip? Pick(RandomSource random, ResourceStore resources)
    {
        int n = Clips.Count;
        if (n == 0) return null;
        int index;
        if (n == 1) index = 0;
        else
        {
            // Draw among the others: skipping the last one keeps the choice uniform over the rest.
            index = random.Range(0, _last < 0 ? n : n - 1);
            if (_last >= 0 && index >= _last) index++;
        }
        for (int tried = 0; tried < n; tried++)
        {
            int i = (index + tried) % n;
            if (Clips[i].Get(resources) is { } clip)
            {
                _last = i;
                return clip;
            }
        }
        return null;
    }
}
