namespace Motorix.Desktop;

/// <summary>The headless loop: a script's actions, then a simulated 1/60 s frame, until a limit or quit.</summary>
public static class HeadlessRun
{
    /// <summary>Steps <paramref name="host"/> until <paramref name="limits"/> are reached or the game quits; returns the frames run.</summary>
    public static int Run(HeadlessHost host, ScriptPlayer? script, RunLimits limits)
    {
        var engine = host.Engine;
        int frames = 0;
        while (!limits.Reached(engine.Time.FrameCount, engine.Time.RealTimeAsDouble) && !engine.App.QuitRequested)
        {
            // Simulated time waits for a live script's next action rather than running past it; a
            // quit (a signal while nothing is due) ends the wait, else it would wait for input first.
            script?.WaitForNextAction(engine.App.QuitToken);
            script?.Update(engine, engine.Time.RealTimeAsDouble);
            host.Step(1, HeadlessHost.DefaultStep);
            frames++;
        }
        return frames;
    }
}
