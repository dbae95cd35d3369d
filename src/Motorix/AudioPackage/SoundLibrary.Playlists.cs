using Motorix.Audio;

namespace Motorix.AudioPackage;

public sealed partial class SoundLibrary
{
    private readonly Dictionary<string, Playlist> _playlists = new(StringComparer.Ordinal);
    private Deck _current = null!;
    private Deck _other = null!;
    private Playlist? _playing;
    private int _track;

    /// <summary>The playlist playing now, or null.</summary>
    public string? CurrentPlaylistName => _playing?.Name;

    /// <summary>The clip of the track playing now (the one fading in during a crossfade), or null.</summary>
    public AudioClip? CurrentTrack => _playing is not null && _current.Source && _current.Source.IsPlaying ? _current.Source.Clip : null;

    /// <summary>True when a playlist of that name exists.</summary>
    public bool HasPlaylist(string name) => name is not null && _playlists.ContainsKey(name);

    /// <summary>The content paths of a playlist's tracks, in order.</summary>
    public IReadOnlyList<string> GetPlaylistTracks(string name) =>
        name is not null && _playlists.TryGetValue(name, out var p) ? p.Tracks.ConvertAll(static t => t.Path) : [];

    /// <summary>Adds (or replaces) a playlist of clips made in code.</summary>
    public void AddPlaylist(string name, IEnumerable<AudioClip> tracks, float crossfade = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(tracks);
        var list = new Playlist(name, crossfade);
        foreach (var t in tracks)
            if (t is not null) list.Tracks.Add(new ClipRef(t));
        if (ReferenceEquals(_playing, _playlists.GetValueOrDefault(name))) StopPlaylist(fade: false);
        _playlists[name] = list;
    }

    /// <summary>
    /// Starts a playlist from its first track. Nothing happens when it already plays; when another
    /// one plays, the two crossfade. An unknown name is logged and changes nothing. The list loops.
    /// </summary>
    public bool PlayPlaylist(string name)
    {
        if (!IsActiveAndEnabled) return false;
        if (name is null || !_playlists.TryGetValue(name, out var list))
        {
            Engine.Log.Warning($"Playlist '{name}' does not exist; the music stays as it is.");
            return false;
        }
        if (ReferenceEquals(list, _playing)) return true;
        bool audible = _current.Source.IsPlaying || _other.Source.IsPlaying;
        _playing = list;
        return StartTrack(0, audible ? list.Crossfade : 0f);
    }

    /// <summary>Stops the music, fading out over the playlist's crossfade unless told otherwise.</summary>
    public void StopPlaylist(bool fade = true)
    {
        if (_current is null) return;
        float seconds = fade ? _playing?.Crossfade ?? 0f : 0f;
        _playing = null;
        FadeOut(_current, seconds);
        FadeOut(_other, seconds);
        ReleaseIdleTracks();
    }

    private void LoadPlaylists()
    {
        _playlists.Clear();
        foreach (var entry in Playlists)
        {
            if (entry is null) continue;
            if (string.IsNullOrWhiteSpace(entry.Name))
            {
                Engine.Log.Warning("A playlist without a name was skipped.");
                continue;
            }
            var list = new Playlist(entry.Name, entry.Crossfade);
            foreach (var path in entry.Tracks ?? [])
                if (!string.IsNullOrWhiteSpace(path)) list.Tracks.Add(new ClipRef(path.Trim()));
            if (list.Tracks.Count == 0) Engine.Log.Warning($"Playlist '{entry.Name}' has no tracks; it plays nothing.");
            _playlists[entry.Name] = list;
        }
    }

    private void CreateDecks()
    {
        _current = new Deck(NewSource(MusicOutput));
        _other = new Deck(NewSource(MusicOutput));
    }

    /// <summary>
    /// Puts a track on the idle deck and hands over to it within <paramref name="fade"/> seconds
    /// (at once when 0). An unreadable track is skipped; a list with none readable stops.
    /// </summary>
    private bool StartTrack(int index, float fade)
    {
        var list = _playing!;
        if (Engine.Options.BackgroundSceneLoading && list.Tracks.Count > 0)
        {
            // On the desktop tracks decode on a worker: the track starts once it is ready.
            var wanted = list.Tracks[((index % list.Tracks.Count) + list.Tracks.Count) % list.Tracks.Count];
            if (wanted.Preload(Engine.Resources)) BackgroundDecodes++;
            if (!wanted.IsReady)
            {
                _pendingStart = (index, fade);
                return true;
            }
        }
        _pendingStart = null;
        AudioClip? clip = null;
        for (int tried = 0; tried < list.Tracks.Count && clip is null; tried++)
        {
            _track = (index + tried) % list.Tracks.Count;
            clip = list.Tracks[_track].Get(Engine.Resources);
        }
        if (clip is null)
        {
            Engine.Log.Warning($"Playlist '{list.Name}' has no readable track; the music stops.");
            StopPlaylist(fade: false);
            return false;
        }
        (_current, _other) = (_other, _current);
        FadeOut(_other, fade);
        var deck = _current;
        deck.EnsureSource(this);
        deck.Source.Clip = clip;
        deck.Source.Loop = false;
        deck.Source.Pitch = 1f;
        deck.Fade = fade > 0f ? 0f : 1f;
        deck.Speed = fade > 0f ? 1f / fade : 0f;
        deck.Source.Volume = deck.Fade * _playlistMasterVolume;
        deck.Source.Play();
        ReleaseIdleTracks();
        return true;
    }

    /// <summary>
    /// Seconds before a handover that the next track starts decoding on a worker: long enough for
    /// the slowest machine to decode a few minutes of music, short enough that a track waiting its
    /// turn is not held in memory for the whole of the one before it.
    /// </summary>
    public const float NextTrackLeadSeconds = 15f;

    /// <summary>
    /// A decoded track is megabytes: only the playing one, the one fading out and the next one of the
    /// playing list stay in memory. Every other track is let go and decoded again when its turn comes.
    /// </summary>
    private void ReleaseIdleTracks()
    {
        ForgetStoppedClip(_current);
        ForgetStoppedClip(_other);
        foreach (var list in _playlists.Values)
        {
            int count = list.Tracks.Count;
            for (int i = 0; i < count; i++)
            {
                var track = list.Tracks[i];
                if (ReferenceEquals(list, _playing) && (i == _track || i == (_track + 1) % count)) continue;
                if (track.Loaded is { } clip && (OnDeck(_current, clip) || OnDeck(_other, clip))) continue;
                track.Release(Engine.Resources);
            }
        }
    }

    private static bool OnDeck(Deck deck, AudioClip clip) => deck.Source && ReferenceEquals(deck.Source.Clip, clip);

    // A silent deck keeps no track alive.
    private static void ForgetStoppedClip(Deck deck)
    {
        if (deck.Source && !deck.Source.IsPlaying && deck.Source.Clip is not null) deck.Source.Clip = null;
    }

    private (int Index, float Fade)? _pendingStart;

    private static void FadeOut(Deck deck, float seconds)
    {
        if (!deck.Source || !deck.Source.IsPlaying) return;
        if (seconds <= 0f || deck.Fade <= 0f)
        {
            deck.Source.Stop();
            deck.Speed = 0f;
            return; // the track is let go by whoever stopped it (a new track's start, the fade's end)
        }
        deck.Speed = -deck.Fade / seconds;
    }

    private void ApplyMusicVolumes()
    {
        if (_current is null) return;
        if (_current.Source) _current.Source.Volume = _current.Fade * _playlistMasterVolume;
        if (_other.Source) _other.Source.Volume = _other.Fade * _playlistMasterVolume;
    }

    // Fades run on real time and stand still while the listener is paused, as the tracks do.
    protected override void OnUpdate()
    {
        if (Engine.Audio.Paused) return;
        float dt = Engine.Time.UnscaledDeltaTime;
        StepFade(_current, dt);
        StepFade(_other, dt);
        if (_playing is null || !_current.Source) return;
        if (_pendingStart is { } pending)
        {
            StartTrack(pending.Index, pending.Fade);
            return;
        }
        var source = _current.Source;
        if (!source.IsPlaying)
        {
            // The track ran out without a handover (no crossfade, or it was stopped from outside).
            StartTrack(_track + 1, 0f);
            return;
        }
        if (_current.Speed < 0f || source.Clip is not { } clip) return;
        float remaining = clip.Length - source.Time;
        float crossfade = Math.Min(_playing.Crossfade, clip.Length * 0.5f);
        if (Engine.Options.BackgroundSceneLoading && remaining <= crossfade + NextTrackLeadSeconds
            && _playing.Tracks[(_track + 1) % _playing.Tracks.Count].Preload(Engine.Resources)) BackgroundDecodes++;
        if (crossfade > 0f && remaining <= crossfade) StartTrack(_track + 1, Math.Max(remaining, 1e-3f));
    }

    private void StepFade(Deck deck, float dt)
    {
        if (!deck.Source) return;
        if (deck.Speed != 0f)
        {
            deck.Fade += deck.Speed * dt;
            if (deck.Fade >= 1f) { deck.Fade = 1f; deck.Speed = 0f; }
            else if (deck.Fade <= 0f)
            {
                deck.Fade = 0f;
                deck.Speed = 0f;
                deck.Source.Stop();
                ReleaseIdleTracks();
            }
        }
        if (deck.Source.IsPlaying) deck.Source.Volume = deck.Fade * _playlistMasterVolume;
    }

    private sealed class Playlist(string name, float crossfade)
    {
        public string Name { get; } = name;
        public float Crossfade { get; } = float.IsNaN(crossfade) ? 0f : Math.Max(0f, crossfade);
        public List<ClipRef> Tracks { get; } = new();
    }

    /// <summary>One of the two music sources and its fade level 0..1.</summary>
    private sealed class Deck(AudioSource source)
    {
        public AudioSource Source = source;
        public float Fade;
        public float Speed;

        public void EnsureSource(SoundLibrary owner)
        {
            if (!Source) Source = owner.NewSource(MusicOutput);
        }
    }
}
