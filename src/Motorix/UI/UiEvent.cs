namespace Motorix.UI;

/// <summary>
/// A control's event (a button's click): scene-bound listeners authored in content run first, then the
/// listeners added at run time. Removing all listeners keeps the scene-bound ones.
/// </summary>
public sealed class UiEvent : SceneEvent
{
}

/// <summary>A control's event that carries a value (a toggle's state, a slider's value).</summary>
public sealed class UiEvent<T> : SceneEvent<T>
{
}
