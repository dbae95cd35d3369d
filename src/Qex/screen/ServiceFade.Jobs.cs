/*
 * Runs a fade step by step as a coroutine that is not bound to the scene. ServiceFade interrupts
 * the previous job before it builds a new one, and Begin puts that one in the shared s_current
 * slot and starts it. MoveNext then moves the alpha or the fill until it reaches the target and
 * ends through Finish, while a newer fade ends the job early through Interrupt. Both ways lead to
 * RunOnce.
 */
using System.Collections;
using Motorix;
using Motorix.UI;

namespace Qex;

public sealed partial class ServiceFade
{
    /// <summary>What both fade jobs share: one current job at a time, a callback that runs exactly once.</summary>
    public abstract class FadeJobBase : IEnumerator
    {
        private protected readonly ServiceFade _fade;
        public float multiplier;
        public CanvasGroup target;
        public Action? callback;
        public Routine? job;

        private protected FadeJobBase(ServiceFade fade, CanvasGroup group, Action? callback)
        {
            _fade = fade;
            target = group;
            this.callback = callback;
        }

        internal Routine? Begin()
        {
            // The slot is taken before the start, so a job that ends within Start can still clear
            // it; the null returned then tells the caller there is nothing to wait for.
            s_current = this;
            job = CoroutineHandler.Start(this, bindOnScene: false);
            return job.IsRunning ? job : null;
        }

        public object? Current => null;

        public abstract bool MoveNext();

        public void Reset() { }

        /// <summary>Arrived: free the slot, clear the cover when it ended transparent, run the callback once.</summary>
        private protected bool Finish(bool cleared)
        {
            // Freed before the callback runs, so a callback that starts the next fade finds no job
            // to interrupt.
            if (ReferenceEquals(s_current, this)) s_current = null;
            job = null;
            if (cleared)
            {
                if (_fade) _fade.GameObject.SetActive(false);
                CallEventBecameFullyVisible();
            }
            RunOnce();
            return false;
        }

        /// <summary>
        /// Called by FinishCurrent, which has already emptied the slot. The cover is neither moved
        /// nor switched off and no receiver is told; only the callback still runs.
        /// </summary>
        internal void Interrupt()
        {
            CoroutineHandler.Stop(job);
            job = null;
            multiplier = 0;
            RunOnce();
        }

        private void RunOnce()
        {
            // Cleared before the call, so a callback that leads back here does not run twice.
            var cb = callback;
            callback = null;
            RunCallback(cb, "Service Fade Callback");
        }
    }

    /// <summary>Moves the group's alpha at constant speed in real time.</summary>
    public sealed class FadeJob : FadeJobBase
    {
        public float alpha;

        internal FadeJob(ServiceFade fade, CanvasGroup group, float target_alpha, float duration, Action? callback)
            : base(fade, group, callback)
        {
            alpha = MathUtil.Clamp01(target_alpha);
            // Alpha per second: from 0.25 to 1 in 0.5 s gives 0.75 / 0.5 = 1.5. Zero, also when
            // the alpha is already there, makes the first MoveNext finish.
            multiplier = duration == 0 ? 0 : MathF.Abs(alpha - group.Alpha) / duration;
        }

        public override bool MoveNext()
        {
            if (multiplier > 0 && target && target.Alpha != alpha)
            {
                float step = Engine.Current.Time.UnscaledDeltaTime * multiplier;
                // Min and Max land the last step on the target itself, so the exact comparison
                // below can end the fade: 0.99 + 0.024 becomes 1.
                target.Alpha = target.Alpha < alpha ? MathF.Min(alpha, target.Alpha + step) : MathF.Max(alpha, target.Alpha - step);
                if (target.Alpha != alpha) return true;
            }
            return Finish(cleared: alpha < 0.01f);
        }
    }

    /// <summary>
    /// Moves the wipe image's fill in half the duration (never faster than 0.02 per frame), shows the
    /// loading indicator once covered, then holds the cover for the other half.
    /// </summary>
    public sealed class FadeJobFillAmount : FadeJobBase
    {
        public float fill_amount;
        public Image image;
        public float duration;
        public float time;
        public bool visible_loading_ui;

        internal FadeJobFillAmount(ServiceFade fade, CanvasGroup group, float target_fill, float duration, Action? callback, Image image, bool visible_loading_ui)
            : base(fade, group, callback)
        {
            this.image = image;
            fill_amount = MathUtil.Clamp01(target_fill);
            // A wipe towards 0 needs this, as FadeActionFillAmount switches the image on only for
            // targets above 0.9.
            image.GameObject.SetActive(true);
            float half = duration * 0.5f;
            multiplier = half == 0 ? 0 : MathF.Abs(fill_amount - image.FillAmount) / half;
            this.duration = duration;
            this.visible_loading_ui = visible_loading_ui;
        }

        public override bool MoveNext()
        {
            float dt = Engine.Current.Time.UnscaledDeltaTime;
            if (multiplier > 0 && image && image.FillAmount != fill_amount)
            {
                // The cap keeps a long frame from jumping the wipe, but can stretch it: 0 to 1
                // with a duration of 1 s asks for 0.033 per frame at 60 frames per second, gets
                // 0.02, and takes about 50 frames instead of 30.
                float step = MathF.Min(dt * multiplier, 0.02f);
                image.FillAmount = image.FillAmount < fill_amount ? MathF.Min(fill_amount, image.FillAmount + step) : MathF.Max(fill_amount, image.FillAmount - step);
                if (image.FillAmount != fill_amount) return true;
            }
            if (visible_loading_ui && fill_amount > 0.5f)
            {
                visible_loading_ui = false;
                ShowLoadingUI();
            }
            // A wipe to 0 skips the hold and finishes on the frame it arrives. Time counts only
            // from arrival, so a stretched wipe does not shorten the hold.
            if (fill_amount > 0 && time < duration * 0.5f)
            {
                time += dt;
                return true;
            }
            return Finish(cleared: fill_amount < 0.01f);
        }
    }
}
