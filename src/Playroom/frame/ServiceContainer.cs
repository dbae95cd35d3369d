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

    private static GameObject? s_container;

    /// <summary>The service object, created if missing.</summary>
    public static GameObject container
    {
        get
        {
            if (!IsLive(s_container))
            {
                s_container = new GameObject(ContainerName);
                EngineObject.DontDestroyOnLoad(s_container);
            }
            return s_container!;
        }
    }

    internal static bool IsLive(GameObject? go) => go is not null && go.IsAlive && ReferenceEquals(go.Engine, Engine.TryGetCurrent());

    /// <summary>A new component T on the service object.</summary>
    public static T AddComponent<T>() where T : Component, new() => container.AddComponent<T>();

    /// <summary>A copy of a template under the service object, keeping local placement.</summary>
    public static GameObject Instantiate(GameObject template) =>
        EngineObject.Instantiate(template, container.Transform, worldPositionStays: false);

    internal static bool IsContainer(EngineObject obj) =>
        ReferenceEquals(obj, s_container) || (obj is Transform t && ReferenceEquals(t.GameObject, s_container));
}
