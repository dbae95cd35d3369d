using System.Collections;
using Motorix;

namespace Qex;

/// <summary>
/// The update check before the first scene. The first transition waits for its loadable. On the
/// desktop there is no store to update through: the check ends at once (<c>onSkippedAppUpdate</c>);
/// where a build or a grown-up names a release feed, that feed is read in the background and a newer
/// version is only reported, never installed or waited for.
/// </summary>
public static class InAppUpdate
{
    /// <summary>The store bridge the loadable asks.</summary>
    public interface IPlatform
    {
        /// <summary>Starts the check; answers arrive through the loadable's listener operations.</summary>
        void CheckForUpdates(InAppUpdateLoadable loadable);
    }

    /// <summary>Registers the check with the scene loader (once, at start; nothing in the editor).</summary>
    public static void Init()
    {
        var engine = Engine.TryGetCurrent();
        if (engine is null || engine.App.IsEditor) return;
        SceneLoaderBase.AddLoadable(new InAppUpdateLoadable(new DesktopAppUpdate()));
    }
}

/// <summary>
/// The update check as a resource the first transition awaits. Its listener operations may be
/// called from any thread: the in-progress flag is volatile.
/// </summary>
#pragma warning disable CA1010 // the loader routine is a plain iterator of wait values
public sealed class InAppUpdateLoadable : ILoadable
#pragma warning restore CA1010
{
    private volatile bool _isUpdateInProgress = true;

    /// <summary>A check through <paramref name="platform"/>.</summary>
    public InAppUpdateLoadable(InAppUpdate.IPlatform? platform) => this.platform = platform;

    /// <summary>The check or the download is running.</summary>
    public bool isUpdateInProgress { get => _isUpdateInProgress; set => _isUpdateInProgress = value; }

    /// <summary>Size of the update download.</summary>
    public long totalBytes;

    /// <summary>Download progress as text.</summary>
    public string progressString = "...";

    /// <summary>The store bridge; cleared when finished.</summary>
    public InAppUpdate.IPlatform? platform;

    /// <inheritdoc />
    public float progress { get; set; }

    /// <inheritdoc />
    public string identifier => "Update application version";

    /// <inheritdoc />
    public bool isDone => !isUpdateInProgress;

    /// <inheritdoc />
    public string? GetProgressBytesString() => progressString;

    /// <inheritdoc />
    public IEnumerator GetEnumerator()
    {
        if (platform is not null)
        {
            try { platform.CheckForUpdates(this); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                QexDebug.SceneLoader.Warning("Check app version " + e.GetType().Name + " - " + e.Message);
                platform = null;
                isUpdateInProgress = false;
            }
        }
        while (isUpdateInProgress) yield return null;
    }

    /// <summary>No update: the game starts.</summary>
    public void onSkippedAppUpdate()
    {
        platform = null;
        isUpdateInProgress = false;
    }

    /// <summary>A download of <paramref name="total"/> bytes begins.</summary>
    public void onBeginLoadAppUpdate(long total)
    {
        totalBytes = total;
        progress = 0;
    }

    /// <summary>The download reached <paramref name="loadedBytes"/>.</summary>
    public void onLoadProgressAppUpdated(long loadedBytes)
    {
        progress = totalBytes > 0 ? (float)((double)loadedBytes / totalBytes) : 0;
        progressString = LoadableObject.BytesToString(loadedBytes, totalBytes);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        platform = null;
        isUpdateInProgress = false;
    }
}
