namespace Qex;

/// <summary>
/// The kinds of extension point of the hidden information page, and what each is called with:
/// <list type="table">
/// <item><term><see cref="BuildInfo"/></term><description><c>Action&lt;StringBuilder&gt;</c>: appends lines to the information text.</description></item>
/// <item><term><see cref="Utility"/></term><description><c>Action&lt;RectTransform&gt;</c>: adds controls (buttons, toggles) to a horizontal row.</description></item>
/// <item><term><see cref="GUILine"/></term><description><c>Action&lt;RectTransform&gt;</c>: adds a line to the vertical container of control lines.</description></item>
/// <item><term><see cref="GUIBlock"/></term><description><c>Func&lt;RectTransform, float, float&gt;</c>: adds a block to the scrolling content at the given height, returns the new content height.</description></item>
/// <item><term><see cref="OnClosed"/></term><description><c>Action</c>: the page is closing.</description></item>
/// </list>
/// </summary>
public enum HiddenMenuExtension
{
    BuildInfo = 0,
    Utility = 1,
    GUILine = 2,
    GUIBlock = 3,
    OnClosed = 4,
}

/// <summary>
/// Marks a public static operation of a public class as an extension point of the hidden information
/// page. The mark alone does nothing: the operation is registered once with
/// <see cref="HiddenMenuExtensions.Register"/> (the framework's own points in
/// <see cref="HiddenMenuExtensions"/>' list), which reads the kind and priority from here.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class HiddenMenuExtensionAttribute : Attribute
{
    /// <summary>The kind of point.</summary>
    public readonly HiddenMenuExtension type;

    /// <summary>Points of a kind are called highest priority first.</summary>
    public readonly int priority;

    public HiddenMenuExtensionAttribute(HiddenMenuExtension type, int priority = 0)
    {
        this.type = type;
        this.priority = priority;
    }
}
