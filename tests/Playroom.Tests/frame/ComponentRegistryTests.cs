using System.Reflection;
using Motorix;
using Qex;
using Xunit;

namespace Playroom.Tests.frame;

// The engine and the game register their component types themselves when they load (no assembly is
// scanned, so a trimmed build finds them too): content must be able to name every one of them.
public class ComponentRegistryTests
{
    public static TheoryData<string> Assemblies => new() { "engine", "framework", "game" };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_component_and_data_asset_type_is_known_by_its_full_name(string which)
    {
        var assembly = which switch
        {
            "engine" => typeof(Component).Assembly,
            "framework" => typeof(QexRuntime).Assembly,
            _ => typeof(PlayroomRuntime).Assembly,
        };
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        var missing = assembly.GetTypes()
            .Where(t => !t.IsAbstract && !t.ContainsGenericParameters
                && (typeof(Component).IsAssignableFrom(t) || typeof(DataAsset).IsAssignableFrom(t))
                && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
            .Where(t => ComponentTypes.Resolve(t.FullName!.Replace('+', '.')) != t)
            .Select(t => t.FullName)
            .ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("Camera", typeof(Camera))]
    [InlineData("Motorix.Camera", typeof(Camera))]
    [InlineData("QexSettingsData", typeof(QexSettingsData))]
    public void Names_in_content_resolve_without_any_registration_call(string name, Type expected) =>
        Assert.Equal(expected, ComponentTypes.Resolve(name));
}
