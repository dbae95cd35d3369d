namespace Motorix;

/// <summary>
/// Makes a non-public field authored: scene and template files may set it, and copies carry its value.
/// Public instance fields are authored without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class AuthoredAttribute : Attribute
{
}
