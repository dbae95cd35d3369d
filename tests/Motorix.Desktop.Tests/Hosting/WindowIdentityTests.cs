namespace Motorix.Desktop.Tests.Hosting;

/// <summary>The window's class is what a desktop entry's StartupWMClass can match: one word.</summary>
public sealed class WindowIdentityTests
{
    [Theory]
    [InlineData("QexPlayroom", "Qex Playroom", "QexPlayroom")]
    [InlineData("", "Qex Playroom", "QexPlayroom")]   // no class set: the product's name, closed up
    [InlineData(" Qex\tPlay room ", "Qex Playroom", "QexPlayroom")]
    public void The_window_class_has_no_spaces_and_falls_back_to_the_product_name(string windowClass, string product, string expected) =>
        Assert.Equal(expected, WindowIdentity.ClassFor(new AppInfo { WindowClass = windowClass, ProductName = product }));
}
