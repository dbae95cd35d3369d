using System.Text;

namespace Motorix.Desktop;

/// <summary>The object tree of a running engine as indented text, in the same form headless runs write.</summary>
public static class TreeDump
{
    /// <summary>Every loaded scene (the persistent one included): active flag, name and components per object.</summary>
    public static string Write(Engine engine)
    {
        var sb = new StringBuilder();
        foreach (var scene in engine.Scenes.LoadedScenesIncludingPersistent)
        {
            sb.Append("scene ").Append(scene.Name).AppendLine(ReferenceEquals(scene, engine.Scenes.ActiveScene) ? " (active)" : "");
            foreach (var root in scene.GetRootGameObjects()) Dump(root, 1, sb);
        }
        return sb.ToString();
    }

    private static void Dump(GameObject go, int depth, StringBuilder sb)
    {
        sb.Append(' ', depth * 2).Append(go.ActiveInHierarchy ? "+ " : "- ").Append(go.Name).Append(" [");
        var components = go.Components;
        for (int i = 1; i < components.Count; i++)
        {
            if (i > 1) sb.Append(", ");
            sb.Append(components[i].GetType().Name);
        }
        sb.AppendLine("]");
        for (int i = 0; i < go.Transform.ChildCount; i++) Dump(go.Transform.GetChild(i).GameObject, depth + 1, sb);
    }
}
