/*
 * Checks that copying an object under itself copies the tree as it stood before the copy joined
 * it: the original ends with two children, Leaf and one clone.
 */
namespace Motorix.Tests.Content;

public sealed class CopyUnderItselfTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Copy_under_the_original_itself_makes_one_copy()
    {
        var original = new GameObject("Node");
        new GameObject("Leaf").Transform.SetParent(original.Transform);
        var copy = EngineObject.Instantiate(original, original.Transform);
        Assert.Same(original.Transform, copy.Transform.Parent);
        Assert.Equal(2, original.Transform.ChildCount);
    }
}
