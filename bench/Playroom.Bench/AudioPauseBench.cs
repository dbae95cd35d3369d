using Motorix;
using Qex;

/// <summary>
/// The menu with the framework's own sounds playing (a looping voice sequence with pauses and a music
/// track over the game's playlist), then the same paused by hand: both states are expected to allocate
/// nothing per frame.
/// </summary>
internal static class AudioPauseBench
{
    public static void Run(Engine engine, Action<string, Action> measure, double step)
    {
        AudioControllerBase.Play("Click", "||0.3", "Pour", "||0.5").Loop(true).Start();
        AudioControllerBase.PlayMusic("Music_2", 0.5f);
        for (int i = 0; i < 600; i++) engine.Step(step);
        measure("framework sounds playing", () => engine.Step(step));
        PauseManager.SetPause(true);
        for (int i = 0; i < 120; i++) engine.Step(step);
        measure("paused", () => engine.Step(step));
        Console.WriteLine($"paused: time scale {engine.Time.TimeScale}, listener paused {engine.Audio.Paused}, framework streams {AudioControllerBase.GetGroups().Sum(g => g.elements.Count)}");
        PauseManager.SetPause(false);
    }
}
