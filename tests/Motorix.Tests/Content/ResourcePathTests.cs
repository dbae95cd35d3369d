/*
 * Checks that FindFile stays inside the content folder: resolving '.' to the folder and then
 * appending '.txt' would give content.txt beside it, which exists here.
 */
namespace Motorix.Tests.Content;

public sealed class ResourcePathTests
{
    [Fact]
    public void A_dot_path_does_not_read_a_file_beside_the_content_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rv" + Guid.NewGuid().ToString("N"));
        var root = Path.Combine(dir, "content");
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(dir, "content.txt"), "outside");
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = root });
        Assert.Null(host.Engine.Resources.FindFile(".", ".txt"));
    }
}
