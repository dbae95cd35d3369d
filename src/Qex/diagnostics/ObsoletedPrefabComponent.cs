using Motorix;

namespace Qex;

/// <summary>
/// Marks an object of a scene as obsolete: when it starts, an error names the object, its scene and
/// the reason, and the object switches itself off, so a forgotten leftover is seen at once.
/// </summary>
public sealed class ObsoletedPrefabComponent : Behaviour
{
    /// <summary>Set in the scene: why the object is obsolete and what replaces it.</summary>
    public string comment = string.Empty;

    /// <inheritdoc />
    protected override void OnStart()
    {
        QexDebug.Game.Error("Game object " + GameObject.Name + " on scene " + Engine.Scenes.ActiveScene.Name + " are obsoleted: " + comment);
        GameObject.SetActive(false);
    }
}
