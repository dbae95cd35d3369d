using System.Collections.Immutable;
using System.Numerics;
using Motorix;
using Motorix.Tweening;
using Motorix.UI;

namespace Qex;

/// <summary>
/// A card's idle story at play: one runner per track, each stepping from its tweens' completion callbacks.
/// Everything is made once per card, so the looping menu allocates nothing while it runs.
/// </summary>
internal sealed class IdleAnimation
{
    private readonly TrackRunner[] _tracks;

    public IdleAnimation(UIButton button, IdleStory story, Action restart)
    {
        Story = story;
        _tracks = new TrackRunner[story.Tracks.Length];
        for (int i = 0; i < _tracks.Length; i++)
        {
            var track = story.Tracks[i];
            _tracks[i] = new TrackRunner(button, track.Steps, track.Main ? restart : null);
        }
    }

    public IdleStory Story { get; }

    /// <summary>Times the story has been started (its cycles so far).</summary>
    public int Plays { get; private set; }

    /// <summary>Starts every track from its first step.</summary>
    public void Play()
    {
        Plays++;
        foreach (var t in _tracks) t.Begin();
    }

    private sealed class TrackRunner
    {
        private readonly UIButton _button;
        private readonly ImmutableArray<IdleStep> _steps;
        private readonly Image?[] _pictures; // each step's picture, found by name once
        private readonly Action? _restart;
        private readonly Action _next;
        private TweenHandle _current;
        private int _index;

        public TrackRunner(UIButton button, ImmutableArray<IdleStep> steps, Action? restart)
        {
            _button = button;
            _steps = steps;
            _pictures = new Image?[steps.Length];
            for (int i = 0; i < steps.Length; i++) _pictures[i] = button.Picture(steps[i].Picture);
            _restart = restart;
            _next = Next;
        }

        public void Begin()
        {
            // A step still waiting for its callback would carry on a second copy of this track next to the
            // new one. The stories are timed so that this never happens; a badly timed one loses its tail.
            if (_current.IsActive && _index < _steps.Length) _current.Kill();
            _index = 0;
            Next();
        }

        private void Next()
        {
            while (_index < _steps.Length)
            {
                var picture = _pictures[_index];
                var step = _steps[_index++];
                if (step.IsInstant)
                {
                    if (_button.Mask) _button.Mask!.Enabled = step.Kind == IdleStepKind.MaskOn;
                    continue;
                }
                // A zero-length tween would land at the next update and cost the story a frame per
                // step; landing here keeps every cycle as long as the story says.
                if (step.Duration <= 0f)
                {
                    Land(step, picture);
                    continue;
                }
                var handle = Start(step, picture);
                if (step.WithNext) continue;
                _current = handle;
                // The last step of a side track ends it: the next cycle restarts it afresh, and a callback
                // left on a step that may still be finishing at that moment would double the track.
                if (_index < _steps.Length) handle.OnComplete(_next);
                else if (_restart is not null) handle.OnComplete(_restart);
                return;
            }
            _restart?.Invoke();
        }

        private void Land(in IdleStep step, Image? picture)
        {
            if (!picture) return;
            var t = picture!.Transform;
            switch (step.Kind)
            {
                case IdleStepKind.Move: t.LocalPosition = _button.Positions[step.Pos]; break;
                case IdleStepKind.Fade: picture.Color = picture.Color.WithAlpha(Math.Clamp(step.Value, 0f, 1f)); break;
                case IdleStepKind.Scale: t.LocalScale = new Vector3(step.Value); break;
                case IdleStepKind.Rotate: t.LocalEulerAngles = t.LocalEulerAngles with { Z = step.Value }; break;
                case IdleStepKind.WorldRotate: t.EulerAngles = t.EulerAngles with { Z = step.Value }; break;
            }
        }

        private TweenHandle Start(in IdleStep step, Image? picture)
        {
            if (step.Kind == IdleStepKind.Wait) return _button.Engine.Tweens.Empty(step.Duration);
            if (!picture) return default;
            var t = picture!.Transform;
            return step.Kind switch
            {
                IdleStepKind.Move => t.TweenLocalMove(_button.Positions[step.Pos], step.Duration),
                IdleStepKind.Fade => picture.TweenFade(step.Value, step.Duration),
                IdleStepKind.Scale => t.TweenScale(step.Value, step.Duration),
                IdleStepKind.Rotate => t.TweenRotate(step.Value, step.Duration),
                IdleStepKind.WorldRotate => t.TweenRotateWorld(step.Value, step.Duration),
                _ => default,
            };
        }
    }
}
