/*
 * Checks how SmartAspectRatio resizes an orthographic camera at four screen sizes, and that it
 * removes itself except at the 16:9 design aspect.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.screen;

public sealed class SmartAspectRatioTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene"));
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// At 1280 by 800 the aspect is 1.6, so size 5 becomes 5 * 1.778 / 1.6, about 5.56.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, true, 5f * (16f / 9f) / (2340f / 1080f + 0.5f * (16f / 9f - 2340f / 1080f)))] // 13:6, halfway
    [InlineData(1920, 1080, false, 5f)] // the design aspect: nothing to do, the component stays
    [InlineData(1280, 800, true, 5f * (16f / 9f) / 1.6f)] // 16:10 keeps the design's width
    [InlineData(1024, 768, true, 5f * (16f / 9f) / (4f / 3f + 0.5f * (16f / 9f - 4f / 3f)))] // 4:3, halfway
    public void The_camera_keeps_as_much_of_the_design_as_the_screen_aspect_asks(int w, int h, bool removed, float size)
    {
        _host.Engine.Screen.SetSize(w, h);
        _host.Host.Boot();
        var go = new GameObject("Cam");
        // Stays inactive until the size and the component are set, so activation finds the camera
        // at 5.
        go.SetActive(false);
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        var fit = go.AddComponent<SmartAspectRatio>();
        go.SetActive(true);
        _host.Step();
        Assert.Equal(size, cam.OrthographicSize, 3);
        Assert.Equal(removed, !fit.IsAlive);
    }
}
