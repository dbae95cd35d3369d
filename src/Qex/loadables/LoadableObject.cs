using System.Collections;
using System.Globalization;
using Motorix;

namespace Qex;

#pragma warning disable CA1010 // loader routines are plain iterators of wait values

/// <summary>
/// A resource made ready step by step: started in the background (<see cref="LoadAsync"/>), awaited
/// by the next transition (<see cref="LoadForNextScene"/>), or needed only for some target scenes
/// (<see cref="SetNecessaryFor"/>, as a scene offer). Descendants supply the loading routine and the
/// progress.
/// </summary>
public abstract class LoadableObject : ILoadable, ISceneOffer
{
    public const byte modeNotLoad = 0;
    public const byte modeLoadAsync = 1;
    public const byte modeLoadForNextScene = 2;

    protected LoadableObject(string identifier) => this.identifier = identifier ?? string.Empty;

    /// <inheritdoc />
    public string identifier { get; protected set; }

    /// <inheritdoc />
    public bool isDone { get; protected set; }

    /// <summary>How loading was started.</summary>
    public byte loadMode { get; private set; }

    /// <summary>The loading routine has been started.</summary>
    public bool loadPrepared { get; protected set; }

    /// <summary>The scenes this resource is necessary for; null when not an offer.</summary>
    public IReadOnlyCollection<string>? dependent_scenes { get; private set; }

    /// <summary>Total size in bytes when known, else 0.</summary>
    public long content_length { get; protected set; }

    /// <inheritdoc />
    public abstract float progress { get; }

    /// <summary>The descendant's own loading routine.</summary>
    protected abstract IEnumerator GetInstruction();

    /// <summary>Starts loading in the background on the persistent runner, once.</summary>
    public LoadableObject LoadAsync()
    {
        if (isDone || loadPrepared) return this;
        loadMode = modeLoadAsync;
        loadPrepared = true;
        CoroutineHandler.Start(DefaultLoader(), bindOnScene: false);
        return this;
    }

    /// <summary>Registers with the scene loader so the next (or current) transition awaits it.</summary>
    public LoadableObject LoadForNextScene()
    {
        if (isDone)
        {
            QexDebug.SceneLoader.Error("LoadableObject already loaded, but you try call LoadForNextScene().");
            return this;
        }
        SceneLoaderBase.AddLoadable(this);
        return this;
    }

    /// <inheritdoc cref="LoadForNextScene"/>
    public LoadableObject Preload() => LoadForNextScene();

    /// <inheritdoc cref="LoadForNextScene"/>
    public LoadableObject SetNecessaryAll() => LoadForNextScene();

    /// <summary>
    /// Registers with the scene loader; away from the start-up scene it also starts loading at once, on
    /// the start-up scene the first transition loads it.
    /// </summary>
    public LoadableObject LoadOnZeroScene()
    {
        if (isDone)
        {
            QexDebug.SceneLoader.Error("LoadableObject already loaded, but you try call LoadOnZeroScene().");
            return this;
        }
        if (!loadPrepared && SceneLoaderBase.GetCurrentSceneName() != SceneLoaderBase.zero_scene) LoadAsync();
        SceneLoaderBase.AddLoadable(this);
        return this;
    }

    /// <summary>
    /// Makes the resource necessary for <paramref name="scenes"/> (empty: every scene): a running
    /// transition to one of them awaits it at once, later transitions through the offer.
    /// </summary>
    public LoadableObject SetNecessaryFor(IReadOnlyCollection<string> scenes)
    {
        if (isDone) return this;
        scenes ??= [];
        var handler = SceneLoaderBase.GetTransitionHandler();
        if (handler is not null && (scenes.Count == 0 || scenes.Contains(handler.target_scene)))
        {
            SceneLoaderBase.AddLoadable(this);
            if (dependent_scenes is not null) SceneLoaderBase.RemoveOffer(this);
        }
        else if (dependent_scenes is null)
        {
            SceneLoaderBase.AddOffer(this);
        }
        dependent_scenes = scenes;
        return this;
    }

    /// <summary>Neither awaited nor an offer any more.</summary>
    public LoadableObject ClearNecessaryAll()
    {
        if (isDone) return this;
        SceneLoaderBase.RemoveOffer(this);
        SceneLoaderBase.RemoveLoadable(this);
        dependent_scenes = null;
        return this;
    }

    /// <summary>What the scene loader runs: a new loader, or a wait when loading already started.</summary>
    public IEnumerator GetEnumerator()
    {
        loadMode = modeLoadForNextScene;
        return loadPrepared ? new WaitUntilDone(this) : DefaultLoader();
    }

    /// <summary>Abandons the resource.</summary>
    public virtual void Dispose()
    {
        isDone = true;
        GC.SuppressFinalize(this);
    }

    /// <inheritdoc />
    public virtual string? GetProgressBytesString() =>
        content_length == 0 ? string.Empty : BytesToString((long)(progress * content_length), content_length);

    /// <summary>"1.5/3 Mb": both sizes in the unit of the total, two decimals.</summary>
    public static string BytesToString(long current, long total)
    {
        int k = total > 0 ? Math.Max(0, (int)Math.Floor(Math.Log(total, 1024))) : 0;
        k = Math.Min(k, 3);
        double scale = Math.Pow(1024, k);
        string unit = k switch { 1 => "Kb", 2 => "Mb", 3 => "Gb", _ => "b" };
        var c = Math.Round(current / scale, 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
        var t = Math.Round(total / scale, 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
        return c + "/" + t + " " + unit;
    }

    /// <summary>True when the identifier is a well-formed absolute https address.</summary>
    public bool IsValidURL()
    {
        try
        {
            return Uri.TryCreate(identifier, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps
                && Uri.IsWellFormedUriString(identifier, UriKind.Absolute);
        }
        catch (Exception) { return false; }
    }

    // Marks itself done only when the routine ran to its end: a routine that failed leaves the
    // resource not done, and the scene loader skips it rather than retrying.
    private IEnumerator DefaultLoader()
    {
        isDone = false;
        loadPrepared = true;
        yield return GetInstruction();
        if (loadPrepared) isDone = true;
    }

    // ----- as a scene offer -----

    int ISceneOffer.priority => 40;
    bool ISceneOffer.type => false;
    bool ISceneOffer.IsEmpty() => false;
    bool ISceneOffer.IsValid() => !isDone && dependent_scenes is not null;

    bool ISceneOffer.CanBeShown(string current_scene, string target_scene) => NeededFor(current_scene, target_scene);

    // Asked on every transition: it joins the awaited resources of the ones to its scenes and never
    // shows anything itself.
    OfferReply ISceneOffer.TryShow(string current_scene, string target_scene)
    {
        if (NeededFor(current_scene, target_scene)) SceneLoaderBase.AddLoadable(this);
        return OfferReply.Skipped;
    }

    private bool NeededFor(string current_scene, string target_scene) =>
        dependent_scenes is not null && current_scene != target_scene
        && (dependent_scenes.Count == 0 || dependent_scenes.Contains(target_scene));
    IEnumerable<string> ISceneOffer.ScenesList() => dependent_scenes ?? (IEnumerable<string>)[];
    string? ISceneOffer.OfferScene() => null;

    /// <summary>A loadable around a given routine; its progress is a saw-tooth that measures nothing.</summary>
    public sealed class LoadableEnumerator(IEnumerator routine, string identifier) : LoadableObject(identifier)
    {
        /// <inheritdoc />
        public override float progress => Math.Clamp((Engine.Current.Time.TimeSinceStart * 0.3f) % 1f, 0f, 1f);

        /// <inheritdoc />
        protected override IEnumerator GetInstruction() => routine;
    }

    /// <summary>Keeps waiting while the loadable is not done.</summary>
    public sealed class WaitUntilDone(ILoadable loadable) : CustomWait
    {
        /// <inheritdoc />
        public override bool KeepWaiting => !loadable.isDone;
    }
}
