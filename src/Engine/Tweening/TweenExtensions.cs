using System.Numerics;
using Marrowdice.Engine.Rendering;
using Marrowdice.Engine.UI;

namespace Marrowdice.Engine.Tweening;

/// <summary>Starts tweens on transforms, graphics and plain values. Start values are read when a tween begins (after its delay).</summary>
public static class TweenExtensions
{
    /// <summary>Moves to a canvas position.</summary>
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) =>
        Start(t.GameObject, duration, () => { var from = t.Position; return p => t.Position = Vector3.Lerp(from, to, p); });

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Start(t.GameObject, duration, () => { var from = t.LocalPosition; return p => t.LocalPosition = Vector3.Lerp(from, to, p); });

    /// <summary>Moves through canvas positions one after another, each leg linear and of the same length in time.</summary>
    public static Tween TweenPath(this Transform t, IReadOnlyList<Vector3> points, float secondsPerLeg)
    {
        var legs = points.ToArray();
        return Start(t.GameObject, secondsPerLeg * legs.Length, () =>
        {
            var from = t.Position;
            return p =>
            {
                if (legs.Length == 0) return;
                var along = p * legs.Length;
                var leg = Math.Min((int)along, legs.Length - 1);
                t.Position = Vector3.Lerp(leg == 0 ? from : legs[leg - 1], legs[leg], along - leg);
            };
        }).SetEase(Ease.Linear);
    }

    /// <summary>Scales to a local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Start(t.GameObject, duration, () => { var from = t.LocalScale; return p => t.LocalScale = Vector3.Lerp(from, to, p); });

    /// <summary>Scales to the same factor on every axis.</summary>
    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Turns to a rotation in degrees.</summary>
    public static Tween TweenRotation(this Transform t, float to, float duration) =>
        Start(t.GameObject, duration, () => { var from = t.LocalRotation; return p => t.LocalRotation = from + (to - from) * p; });

    /// <summary>Changes a graphic's colour.</summary>
    public static Tween TweenColor(this Graphic g, Color to, float duration) =>
        Start(g.GameObject, duration, () => { var from = g.Color; return p => g.Color = Color.Lerp(from, to, p); });

    /// <summary>Animates any real number from its value at the start to a target.</summary>
    public static Tween TweenFloat(this EngineObject? owner, Func<float> getter, Action<float> setter, float to, float duration) =>
        Start(owner, duration, () => { var from = getter(); return p => setter(from + (to - from) * p); });

    private static Tween Start(EngineObject? target, float duration, Func<Action<float>> begin) =>
        World.Current.Tweens.Add(new Tween(target, duration, begin));
}
