using Motorix.Reactive;

namespace Motorix;

/// <summary>Binds subscriptions and other disposables to the life of a game object.</summary>
public static class LifetimeExtensions
{
    /// <summary>
    /// Disposes <paramref name="disposable"/> when <paramref name="component"/>'s object is destroyed
    /// (removing only the component does not end it). Bound to a destroyed component, it is disposed at once.
    /// </summary>
    public static T AddTo<T>(this T disposable, Component component) where T : IDisposable
    {
        if (!component || !component.HasGameObject) { disposable.Dispose(); return disposable; }
        return disposable.AddTo(component.GameObject);
    }

    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="gameObject"/> is destroyed.</summary>
    public static T AddTo<T>(this T disposable, GameObject gameObject) where T : IDisposable
    {
        if (!gameObject || gameObject.DestroyPending) { disposable.Dispose(); return disposable; }
        var anchor = gameObject.GetComponent<LifetimeAnchor>() ?? gameObject.AddComponent<LifetimeAnchor>();
        anchor.Add(disposable);
        return disposable;
    }
}
