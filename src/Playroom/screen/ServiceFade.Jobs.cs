/*
 * Runs the two kinds of screen fade as hand-written enumerators that advance one step per MoveNext
 * call, in unscaled time. Begin records the job in the shared s_current and starts it as a
 * coroutine; MoveNext moves the value until it reaches its target, then clears s_current and runs
 * the callback. Interrupt ends a job early but still runs its callback. The callback field is
 * emptied before the call, so a job's callback runs at most once whichever way it ends.
 */
using System.Collections;
using Motorix;
using Motorix.UI;

namespace Qex;

public sealed partial class ServiceFade
{
    /// <summary>
    /// Lets s_current hold either kind of job and end it without knowing which it is.
    /// </summary>
    private interface IFadeJob
    {
        void Interrupt();
    }

    /// <summary>Moves the group's alpha at constant speed in real time.</summary>
    public sealed class FadeJob : IEnumerator, IFadeJob
    {
        private readonly ServiceFade _fade;
        /// <summary>
        /// Alpha change per second, taken from the distance still to go: 0 to 1 in 0.5 s gives 2.
        /// Zero means no movement, so the next MoveNext goes straight to finishing.
        /// </summary>
        public float multiplier;
        public float alpha;
        public CanvasGroup target;
        public Action? callback;
        public Routine? job;

        internal FadeJob(ServiceFade fade, CanvasGroup group, float target_alpha, float duration, Action? callback)
        {
            _fade = fade;
            target = group;
            alpha = MathUtil.Clamp01(target_alpha);
            multiplier = duration == 0 ? 0 : MathF.Abs(alpha - group.Alpha) / duration;
            this.callback = callback;
        }

        /// <summary>
        /// s_current is set before the start, so a job that finishes inside Start can still clear
        /// it. Returns null when nothing is left running to wait for.
        /// </summary>
        internal Routine? Begin()
        {
            s_current = this;
            job = CoroutineHandler.Start(this, bindOnScene: false);
            return job.IsRunning ? job : null;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            // A destroyed target skips the movement, so the job still finishes and its callback
            // still runs.
            if (multiplier > 0 && target && target.Alpha != alpha)
            {
                float step = Engine.Current.Time.UnscaledDeltaTime * multiplier;
                // Min and Max stop the step at the target, so the exact float comparison becomes
                // true instead of being overshot.
                target.Alpha = target.Alpha < alpha ? MathF.Min(alpha, target.Alpha + step) : MathF.Max(alpha, target.Alpha - step);
                if (target.Alpha != alpha) return true;
            }
            // Another job may have taken over s_current; only the job's own entry is cleared.
            if (ReferenceEquals(s_current, this)) s_current = null;
            job = null;
            // A target near zero is a fade out: the fade object is switched off and the event
            // raised before the callback runs.
            if (alpha < 0.01f)
            {
                if (_fade) _fade.GameObject.SetActive(false);
                CallEventBecameFullyVisible();
            }
            var cb = callback;
            callback = null;
            RunCallback(cb, "Service Fade Callback");
            return false;
        }

        public void Reset() { }

        /// <summary>
        /// Leaves alpha where it stands and does not touch s_current or the fade object's active
        /// state.
        /// </summary>
        void IFadeJob.Interrupt()
        {
            CoroutineHandler.Stop(job);
            job = null;
            multiplier = 0;
            var cb = callback;
            callback = null;
            RunCallback(cb, "Service Fade Callback");
        }
    }

    /// <summary>
    /// Moves the wipe image's fill in half the duration (never faster than 0.02 per frame), shows the
    /// loading indicator once covered, then holds the cover for the other half.
    /// </summary>
    public sealed class FadeJobFillAmount : IEnumerator, IFadeJob
    {
        private readonly ServiceFade _fade;
        public float multiplier;
        public float fill_amount;
        public CanvasGroup target;
        public Image image;
        public Action? callback;
        public Routine? job;
        public float duration;
        /// <summary>
        /// Seconds spent holding the cover; it starts counting only once the fill has reached its
        /// target.
        /// </summary>
        public float time;
        public bool visible_loading_ui;

        internal FadeJobFillAmount(ServiceFade fade, CanvasGroup group, float target_fill, float duration, Action? callback, Image image, bool visible_loading_ui)
        {
            _fade = fade;
            target = group;
            this.image = image;
            fill_amount = MathUtil.Clamp01(target_fill);
            image.GameObject.SetActive(true);
            // Movement gets one half and the hold the other. With a duration of 1 s, a fill from 0
            // to 1 has a multiplier of 2 per second.
            float half = duration * 0.5f;
            multiplier = half == 0 ? 0 : MathF.Abs(fill_amount - image.FillAmount) / half;
            this.duration = duration;
            this.callback = callback;
            this.visible_loading_ui = visible_loading_ui;
        }

        internal Routine? Begin()
        {
            s_current = this;
            job = CoroutineHandler.Start(this, bindOnScene: false);
            return job.IsRunning ? job : null;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            float dt = Engine.Current.Time.UnscaledDeltaTime;
            if (multiplier > 0 && image && image.FillAmount != fill_amount)
            {
                // The cap keeps a long frame from making the wipe jump. At 2 per second a 0.02 s
                // frame would move 0.04 but moves 0.02, so a full wipe takes at least 50 steps and
                // can outlast its half of the duration.
                float step = MathF.Min(dt * multiplier, 0.02f);
                image.FillAmount = image.FillAmount < fill_amount ? MathF.Min(fill_amount, image.FillAmount + step) : MathF.Max(fill_amount, image.FillAmount - step);
                if (image.FillAmount != fill_amount) return true;
            }
            // Only a covering wipe shows the indicator. The flag is cleared because the hold below
            // passes here again on each step.
            if (visible_loading_ui && fill_amount > 0.5f)
            {
                visible_loading_ui = false;
                ShowLoadingUI();
            }
            // An opening wipe, with target 0, skips the hold and finishes as soon as the fill
            // arrives.
            if (fill_amount > 0 && time < duration * 0.5f)
            {
                time += dt;
                return true;
            }
            if (ReferenceEquals(s_current, this)) s_current = null;
            job = null;
            if (fill_amount < 0.01f)
            {
                if (_fade) _fade.GameObject.SetActive(false);
                CallEventBecameFullyVisible();
            }
            var cb = callback;
            callback = null;
            RunCallback(cb, "Service Fade Callback");
            return false;
        }

        public void Reset() { }

        /// <summary>
        /// Cuts the hold short as well as the movement; the fill stays where it is.
        /// </summary>
        void IFadeJob.Interrupt()
        {
            CoroutineHandler.Stop(job);
            job = null;
            multiplier = 0;
            var cb = callback;
            callback = null;
            RunCallback(cb, "Service Fade Callback");
        }
    }
}
