/*
 * Drives routines on a headless host one frame at a time and checks in which frame each kind of
 * wait lets its routine go on. Step advances the host and the counter _step together, so a routine
 * body that copies _step records the frame it resumed in, counted from 1. Routines are started on
 * RoutineRunner.Persistent between frames, except in Starter, where a component starts one from
 * OnStart. Frames have to be advanced through Step, because stepping _host directly would leave
 * _step behind.
 */
using System.Collections;

namespace Motorix.Tests.Routines;

public sealed class RoutineWaitTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private int _step;

    public void Dispose() => _host.Dispose();

    private void Step(int frames = 1)
    {
        // The counter goes up before the host steps, so code running inside the first frame
        // already reads 1.
        for (int i = 0; i < frames; i++) { _step++; _host.Step(); }
    }

    /// <summary>Steps until the flag is set; the 1-based frame it was set in, or -1.</summary>
    private int StepUntil(Func<bool> done, int maxFrames = 120)
    {
        // The condition is tested before each step, so whatever it changes takes effect between
        // two frames. A condition that already holds returns without stepping.
        for (int i = 0; i < maxFrames && !done(); i++) Step();
        return done() ? _step : -1;
    }

    private sealed class ManualOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    /// <summary>A hand-written wait of two frames that restarts when reset, so one instance serves many yields.</summary>
    private sealed class TwoFrames : IEnumerator
    {
        private int _left = 2;
        public object? Current => null;
        /// <summary>
        /// Gives true at 2 and 1, then false at 0, leaving -1. Without Reset a second yield would
        /// therefore end at once; the case that yields twice expects frame 4, two frames for each
        /// yield.
        /// </summary>
        public bool MoveNext() => _left-- > 0;
        public void Reset() => _left = 2;
    }

    private static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    [Theory]
    // Started between frames: the next frame's routine phase resumes it.
    [InlineData("null", 1f, 1)]
    // 30 steps of 1/60 add up to a hair under 0.5 in double; the delay still fires on frame 30.
    [InlineData("seconds 0.5", 1f, 30)]
    [InlineData("seconds 0.1", 1f, 6)]
    [InlineData("seconds 0.5", 0f, -1)]
    [InlineData("realtime 0.5", 0f, 30)]
    // Fixed steps are 1/50: frame 2 is the first whose accumulator reaches one.
    [InlineData("fixed", 1f, 2)]
    [InlineData("fixed", 0f, -1)]
    [InlineData("end of frame", 1f, 1)]
    [InlineData("operation", 1f, 3)]
    [InlineData("until", 1f, 4)]
    // The nested iterator yields three frames; the parent goes on in the frame it ends.
    [InlineData("nested", 1f, 3)]
    [InlineData("handle", 1f, 3)]
    [InlineData("cached iterator twice", 1f, 4)]
    public void Each_wait_kind_resumes_in_the_expected_frame(string kind, float timeScale, int expectedFrame)
    {
        // At scale 0 the game-time delay and the fixed-step wait must not fire, which shows as -1
        // once the 60 allowed frames are used up. The realtime delay still fires in frame 30.
        _host.Engine.Time.TimeScale = timeScale;
        var op = new ManualOperation();
        bool flag = false;
        var cached = new TwoFrames();
        object? wait = kind switch
        {
            "null" => null,
            "seconds 0.5" => new WaitForSeconds(0.5f),
            "seconds 0.1" => new WaitForSeconds(0.1f),
            "realtime 0.5" => new WaitForSecondsRealtime(0.5f),
            "fixed" => WaitForFixedUpdate.Instance,
            "end of frame" => WaitForEndOfFrame.Instance,
            "operation" => op,
            "until" => new WaitUntil(() => flag),
            "nested" => Frames(3),
            "handle" => RoutineRunner.Persistent.Start(Frames(3)),
            "cached iterator twice" => cached,
            _ => throw new ArgumentException(kind),
        };
        // 0 means not resumed yet; a body that resumes in a frame stores 1 or more.
        int resumedIn = 0;
        RoutineRunner.Persistent.Start(Body());

        IEnumerator Body()
        {
            yield return wait;
            if (kind == "cached iterator twice") yield return wait;
            resumedIn = _step;
        }

        int frame = StepUntil(() =>
        {
            // Runs between frames: the operation finishes after frame 2 and is noticed in frame 3,
            // and the flag set after frame 3 is noticed in frame 4.
            if (_step == 2) op.Finish();
            if (_step == 3) flag = true;
            return resumedIn != 0;
        }, 60);
        Assert.Equal(expectedFrame, frame);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_drawing_of_the_same_frame()
    {
        var order = new List<string>();
        _host.Engine.Presenter = _ => order.Add("draw");
        RoutineRunner.Persistent.Start(Body());
        Step();
        Assert.Equal(new[] { "draw", "resumed" }, order);

        IEnumerator Body()
        {
            yield return WaitForEndOfFrame.Instance;
            order.Add("resumed");
        }
    }

    private sealed class Starter : Behaviour
    {
        /// <summary>
        /// -1 marks a point not reached, since 0 is a real value: FrameCount is still 0 during the
        /// first step.
        /// </summary>
        public int StartedFrame = -1, ResumedFrame = -1;
        protected override void OnStart() => this.StartRoutine(Body());

        private IEnumerator Body()
        {
            StartedFrame = Engine.Time.FrameCount;
            yield return null;
            ResumedFrame = Engine.Time.FrameCount;
        }
    }

    [Fact]
    public void Next_frame_wait_made_in_an_update_skips_that_frames_routine_phase()
    {
        var s = new GameObject("s").AddComponent<Starter>();
        // Body runs to its yield during the first step. If that same frame's routine phase served
        // the wait, ResumedFrame would be 0 and not 1.
        Step(2);
        Assert.Equal(0, s.StartedFrame);
        Assert.Equal(1, s.ResumedFrame);
    }

    [Fact]
    public void Cached_delay_yielded_in_a_loop_fires_every_sixth_frame_without_drift()
    {
        // 0.1 s is six steps of 1/60. One instance serves each turn, so the delay must begin anew
        // at every yield; losing one frame per turn would give 6, 13, 20.
        var tenth = new WaitForSeconds(0.1f);
        var fired = new List<int>();
        RoutineRunner.Persistent.Start(Loop());
        Step(60);
        Assert.Equal(new[] { 6, 12, 18, 24, 30, 36, 42, 48, 54, 60 }, fired);

        IEnumerator Loop()
        {
            while (true)
            {
                yield return tenth;
                fired.Add(_step);
            }
        }
    }

    [Fact]
    public void Current_shows_the_innermost_wait_and_depth_counts_nested_iterators()
    {
        var delay = new WaitForSeconds(1f);
        // Start runs Outer at once, down to the yield inside Inner, so Current and Depth can be
        // checked before any frame has passed.
        var h = RoutineRunner.Persistent.Start(Outer());
        Assert.Same(delay, h.Current);
        Assert.Equal(2, h.Depth);
        // One second is 60 frames; the 61st is slack.
        Step(61);
        Assert.False(h.IsRunning);
        Assert.Equal(RoutineState.Finished, h.State);
        Assert.Null(h.Current);

        IEnumerator Outer() { yield return Inner(); }
        IEnumerator Inner() { yield return delay; }
    }

    [Fact]
    public void Custom_wait_is_reset_when_yielded_and_a_throwing_reset_is_ignored()
    {
        var wait = new CountdownWait();
        int done = 0;
        RoutineRunner.Persistent.Start(Body());
        Step(10);
        Assert.Equal(2, done);
        Assert.Equal(2, wait.Resets);
        Assert.Equal(0, _host.Engine.Log.ErrorCount);

        IEnumerator Body()
        {
            yield return wait;
            done++;
            yield return wait;
            done++;
        }
    }

    private sealed class CountdownWait : CustomWait
    {
        /// <summary>
        /// Starts at 0, so a wait that was not reset when yielded would end at once.
        /// </summary>
        private int _left;
        public int Resets;
        public override bool KeepWaiting => _left-- > 0;
        public override void Reset()
        {
            // Set before the throw, so the second wait still has its full count although Reset
            // fails.
            _left = 2;
            if (++Resets == 2) throw new InvalidOperationException("cannot restart");
        }
    }

    [Fact]
    public void Routine_that_never_waits_is_stopped_with_an_error_instead_of_hanging()
    {
        // The wait is over as soon as it is yielded, so the routine would spin inside Start. The
        // fault must be there when Start returns, hence no step before the assertions.
        var h = RoutineRunner.Persistent.Start(Spin());
        Assert.Equal(RoutineState.Faulted, h.State);
        Assert.True(_host.Engine.Log.Contains(LogKind.Error, "never yielded"));

        static IEnumerator Spin()
        {
            while (true) yield return new WaitUntil(static () => true);
        }
    }

    [Fact]
    public void Waiting_on_steady_state_routines_allocates_nothing_per_frame()
    {
        var delay = new WaitForSeconds(0.05f);
        for (int i = 0; i < 50; i++)
        {
            RoutineRunner.Persistent.Start(Forever(null));
            RoutineRunner.Persistent.Start(Forever(delay));
            RoutineRunner.Persistent.Start(Forever(WaitForEndOfFrame.Instance));
            RoutineRunner.Persistent.Start(Forever(WaitForFixedUpdate.Instance));
        }
        // Lets one-time allocations happen before measuring. A delay of 0.05 s is three frames, so
        // in 120 measured frames each delayed routine resumes about 40 times.
        Step(30);
        Assert.Equal(0, Allocations.Quietest(() => Step(120)));

        static IEnumerator Forever(object? wait)
        {
            while (true) yield return wait;
        }
    }
}
