using Kagemi.Engine;

namespace KagemiApp.FreeMode;

public sealed partial class FreeModeControl
{
    /// <summary>A graphic's alpha running from one value to another over a time, eased in.</summary>
    private sealed class Fade(Graphic graphic, float from, float to, float duration)
    {
        public Graphic Graphic { get; } = graphic;
        private float time;

        /// <summary>Advances by <paramref name="dt"/>; true once the fade has reached its end.</summary>
        public bool Step(float dt)
        {
            time = MathF.Min(time + dt, duration);
            var p = duration <= 0 ? 1 : time / duration;
            var eased = 1 - MathF.Cos(MathF.PI / 2 * p);
            Graphic.Color = Graphic.Color.WithAlpha(from + (to - from) * eased);
            return time >= duration;
        }
    }
}
