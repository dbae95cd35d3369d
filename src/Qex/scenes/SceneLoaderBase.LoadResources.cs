using System.Collections;
using Motorix;

namespace Qex;

public partial class SceneLoaderBase
{
    /// <summary>
    /// Awaits the registered resources one after another. Progress moves towards the share of the list
    /// already passed plus the current loadable's share, at most one frame step per frame, so the bar
    /// never jumps; a failing loadable is reported once and skipped, and the walk goes on. The resources
    /// fill the first <see cref="resources_share"/> of the bar, the scene load the rest.
    /// </summary>
    public sealed class LoadResources : IEnumerator
    {
        public float load_percent;
        public string? loading_message;
        public ServiceMessage? service_mes;
        public bool continueLoad = true;
        public float done_percent;
        private object? _current;
        private readonly HashSet<ILoadable> _failed = new(ReferenceEqualityComparer.Instance);

        public LoadResources()
        {
            QexDebug.SceneLoader.Log("Load resources for scene count: " + loaddable_list.Count);
        }

        public object? Current => _current;

        public bool MoveNext()
        {
            if (!continueLoad)
            {
                service_mes?.Hide();
                service_mes = null;
                loaddable_list.Clear();
                QexDebug.SceneLoader.Log("Load resources for scene done!");
                _current = null;
                return false;
            }
            continueLoad = false;
            for (int i = 0; i < loaddable_list.Count; i++)
            {
                var l = loaddable_list[i];
                if (l is null || l.isDone || _failed.Contains(l)) continue;
                continueLoad = true;
                done_percent = i / (float)loaddable_list.Count;
                _current = HandleLoadable(l, this, _failed);
                return true;
            }
            _current = null;
            return true;
        }

        public void Reset() { }

        /// <summary>Moves the shown progress towards the goal by at most this frame's game step.</summary>
        public void UpdateLoadPercent(float progress)
        {
            int count = Math.Max(1, loaddable_list.Count);
            float goal = done_percent + progress / count;
            float step = Engine.Current.Time.DeltaTime;
            load_percent = load_percent < goal ? MathF.Min(goal, load_percent + step) : MathF.Max(goal, load_percent - step);
            ChangeLoadProgress(load_percent * resources_share);
        }

        /// <summary>Shows the download text at the bottom centre while there is one.</summary>
        public void HandleMessage(string? progressBytes)
        {
            if (!string.IsNullOrEmpty(progressBytes))
            {
                service_mes ??= ServiceMessage.Show(string.Empty, autoHide: false)
                    ?.SetPosition(ServiceMessage.Placement.BottomCenter)
                    .SetAlignment(TextAnchor.UpperRight);
                // Asked when first shown, not when the transition starts: on the start-up scene the
                // texts are themselves among the resources awaited.
                loading_message ??= LocalizationManager.GetStringOrDefault("loading_update_downloading", Languages.GetLanguage() == Languages.Language.Russian
                    ? " Пожалуйста, подождите, скачивается обновление."
                    : " Please wait, the update is downloading.");
                service_mes?.SetText(progressBytes + loading_message);
            }
            else if (service_mes is not null)
            {
                service_mes.Hide();
                service_mes = null;
            }
        }
    }

    /// <summary>
    /// Runs a loadable's own routine, flattening nested routines so each step reports progress. A
    /// failure at any depth abandons the loadable: it joins <paramref name="failed"/>, so it is reported
    /// once and never run again in this transition, whether or not it marked itself done.
    /// </summary>
    private static IEnumerator HandleLoadable(ILoadable loadable, LoadResources owner, HashSet<ILoadable> failed)
    {
        QexDebug.SceneLoader.Log("Load resources for scene: " + loadable.identifier);
        IEnumerator? loader;
        try { loader = loadable.GetEnumerator(); }
        catch (Exception e) { Utils.LogException(e, "Loadable"); loader = null; }
        if (loader is null)
        {
            failed.Add(loadable);
            yield return WaitForEndOfFrame.Instance;
            yield break;
        }
        var stack = new Stack<IEnumerator>(5);
        stack.Push(loader);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Utils.LogException(e, "Loadable");
                failed.Add(loadable);
                break;
            }
            if (!more) { stack.Pop(); continue; }
            owner.UpdateLoadPercent(SafeProgress(loadable));
            if (top.Current is IEnumerator nested && top.Current is not CustomWait)
            {
                stack.Push(nested);
                continue;
            }
            yield return top.Current;
            owner.HandleMessage(SafeBytes(loadable));
        }
        yield return WaitForEndOfFrame.Instance;
    }

    private static float SafeProgress(ILoadable l)
    {
        try { return l.progress; } catch (Exception) { return 0f; }
    }

    private static string? SafeBytes(ILoadable l)
    {
        try { return l.GetProgressBytesString(); } catch (Exception) { return null; }
    }
}
