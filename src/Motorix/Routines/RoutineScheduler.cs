namespace Motorix;

/// <summary>Resumes stepwise routines at their wait points (filled in by the routines module).</summary>
internal sealed class RoutineScheduler
{
    private readonly Engine _engine;
    public RoutineScheduler(Engine engine) => _engine = engine;

    /// <summary>Routine phase: next-frame, delays, background operations, custom waits.</summary>
    public void ResumeFrame() { _ = _engine; }

    /// <summary>After each fixed step.</summary>
    public void ResumeFixedStep() { }

    /// <summary>After drawing.</summary>
    public void ResumeEndOfFrame() { }
}
