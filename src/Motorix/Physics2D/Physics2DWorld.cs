namespace Motorix;

/// <summary>2D colliders, pointer hit tests and trigger overlaps (filled in by the input module).</summary>
public sealed class Physics2DWorld : IPointerLayer
{
    internal Physics2DWorld(Engine engine) { _ = engine; }

    /// <summary>One fixed step: trigger enter/exit.</summary>
    internal void Step() { }

    /// <summary>Pointer down/drag/up delivery to colliders (after the UI had its turn).</summary>
    public bool HandlePointer(InputState input, bool blocked) => false;
}
