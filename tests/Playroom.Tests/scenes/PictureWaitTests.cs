using Motorix;
using Qex;

namespace Playroom.Tests.scenes;

/// <summary>
/// A switch lifts its cover only over a scene whose pictures are all drawn: it holds the fade back
/// while the window still prepares some, lets go after a second and a half, and costs nothing when
/// everything is ready as the scene appears.
/// </summary>
public sealed class PictureWaitTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene", "MainMenu", "Balloons"));
    private readonly Pictures _pictures = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A window whose pictures come in when the test says; a survey finds what is missing then.</summary>
    private sealed class Pictures : IPictureReadiness
    {
        public int Missing;
        public int Surveys;
        public int Survey()
        {
            Surveys++;
            return Missing;
        }
    }

    [Theory]
    [InlineData(0.0, 0.0)]    // everything ready as the scene appears: the fade back starts in its first frame
    [InlineData(0.5, 0.5)]    // held until the last picture is in
    [InlineData(60.0, 1.5)]   // a picture that never comes holds the cover a second and a half at most
    public void The_cover_stays_up_until_the_new_scenes_pictures_are_in(double picturesInAfter, double held)
    {
        _host.Host.Boot();
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
        _host.Engine.Scenes.Pictures = _pictures;
        var time = _host.Engine.Time;
        double activated = double.NaN;
        _host.Engine.Scenes.ActiveSceneChanged += (_, _) =>
        {
            activated = time.RealTimeAsDouble;
            _pictures.Missing = picturesInAfter > 0 ? 3 : 0;
        };

        SceneLoader.SwitchToScene(Scenes.Balloons, 0.25f);
        Assert.True(_host.Host.StepUntil(() => !double.IsNaN(activated), 5));
        while (SceneLoaderBase.IsLoadingLevel())
        {
            Assert.True(time.RealTimeAsDouble - activated < 5, "the switch never let go");
            if (time.RealTimeAsDouble - activated >= picturesInAfter) _pictures.Missing = 0;
            // However long the hold, the screen stays fully covered: nothing of the new scene shows yet.
            Assert.True(ServiceFade.BlocksTaps);
            Assert.Equal(1f, ServiceFade.Instance!.fade_group!.Alpha);
            _host.Step();
        }
        double freed = time.RealTimeAsDouble;
        int heldFrames = (int)Math.Round((freed - activated) * 60);

        Assert.Equal("Balloons", _host.Host.ActiveSceneName);
        // A hold ends in the frame after the last picture came in; no hold adds no frame at all.
        Assert.InRange(freed - activated, held - 1e-6, held + (held > 0 ? 2.0 / 60 : 0) + 1e-6);
        Assert.InRange(_pictures.Surveys, heldFrames, heldFrames + 1); // asked afresh every frame it holds
        Assert.Equal(held >= 1.5, _host.Logged(LogKind.Warning, "3 pictures were still being prepared"));
        Assert.True(_host.Host.StepUntil(() => !ServiceFade.BlocksTaps, 2)); // and then the fade back runs
    }
}
