using Motorix;

namespace Qex;

/// <summary>
/// The persistent object "ServiceContainer" that carries every framework service across scene
/// changes, and the service canvas "ServiceCanvas" (sorting order 32766) for services with a UI.
/// Both are created on first need; when the engine destroys them anyway, the next use makes new ones.
/// </summary>
public static partial class ServiceContainer
{
    /// <summary>Name of the persistent service object.</summary>
    public const string ContainerName = "ServiceContainer";

    private static readonly EngineLocal<Objects> s_objects = new(_ => new Objects());

    /// <summary>The service object, created if missing.</summary>
    public static GameObject container
    {
        get
        {
            var objects = s_objects.Value;
            if (!IsLive(objects.Container))
            {
                objects.Container = new GameObject(ContainerName);
                EngineObject.DontDestroyOnLoad(objects.Container);
            }
            return objects.Container!;
        }
    }

    internal static bool IsLive(GameObject? go) => go is not null && go.IsAlive && ReferenceEquals(go.Engine, Engine.TryGetCurrent());

    /// <summary>A new component T on the service object.</summary>
    public static T AddComponent<T>() where T : Component, new() => container.AddComponent<T>();

    /// <summary>A copy of a template under the service object, keeping local placement.</summary>
    public static GameObject Instantiate(GameObject template) =>
        EngineObject.Instantiate(template, container.Transform, worldPositionStays: false);

    internal static bool IsContainer(EngineObject obj) =>
        s_objects.Peek()?.Container is { } container && (ReferenceEquals(obj, container) || (obj is Transform t && ReferenceEquals(t.GameObject, container)));

    /// <summary>The engine's service object and service canvas, made on first need.</summary>
    private sealed class Objects
    {
        public GameObject? Container;
        public RectTransform? Canvas;
    }
}
