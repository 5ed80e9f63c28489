/*
 * Moves one property of a scene object step by step from its current value to a given one, as a
 * reusable routine body. A set-up call stores the destination, the length and a kind through set;
 * the object's property is not read or written until the routine steps. The first MoveNext
 * captures the start value and makes the clock; that step and the later ones hand the clock's
 * fraction to apply, which interpolates and writes the property. The kind decides which from and
 * to fields are in use, so set-up, capture and apply must agree on it.
 */
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.UI;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tween;

public partial class Actions
{
    /// <summary>
    /// One tween of the library as a reusable routine body: set it up with the call named like the
    /// <see cref="Actions"/> factory (<c>scaleTo</c>, <c>moveTo</c>, <c>soundFade</c>…, same arguments), then
    /// <c>Restart(owner)</c>. A component that tweens on every event keeps one in a private readonly field made
    /// by its constructor and restarts it each time, which allocates nothing; setting it up again while it runs
    /// only takes effect at the restart. The factories return a new one, started like any routine.
    /// Every kind steps by <see cref="TweenClock"/>: the start value is captured in the first step.
    /// </summary>
    public sealed class Tween : RoutineBody
    {
        /// <summary>
        /// Picks the branch in both capture and apply, so a new kind needs a case in each. Volume,
        /// Size, ImageAlpha, GraphicColor and ButtonColor work on target; the others, apart from
        /// None, work on node. None is the default and makes a body that was never set up end on
        /// its first step.
        /// </summary>
        private enum Kind { None, Scale, Rotate, Move, MoveLocal, Quadratic, Cubic, Volume, Size, SpriteAlpha, SpriteColor, ImageAlpha, GraphicColor, ButtonColor, Anchored, RectOffsets }

        private Kind kind;
        private Transform? node;
        private Component? target;
        /// <summary>
        /// Looked up on node's object in the first step, for SpriteAlpha and SpriteColor only; Size
        /// reaches its renderer through target.
        /// </summary>
        private SpriteRenderer? renderer;
        private float duration;
        private bool pauseProof;
        private TimingMode timing;
        /// <summary>
        /// For Rotate the set-up stores only angle, and capture works out to1 from it.
        /// </summary>
        private float from1, to1, angle;
        private Vector2 from2, to2, control1, control2;
        private Vector3 from3, to3;
        private ColorF fromColor, toColor;
        private TweenClock clock;

        /// <summary>
        /// Replaces the description but leaves Step and the clock alone, so a body that has already
        /// stepped captures a new start value only after a restart. Clearing renderer drops the one
        /// found for an earlier node. Only the position kinds read the easing; the others pass the
        /// clock's fraction straight to lerp.
        /// </summary>
        private Tween set(Kind k, Transform? n, Component? c, float length, bool realTime = false, TimingMode easing = TimingMode.Linear)
        {
            kind = k;
            node = n;
            target = c;
            renderer = null;
            duration = length;
            pauseProof = realTime;
            timing = easing;
            return this;
        }

        // ------------------------------------------------------------ set-up, one per factory

        public Tween scaleTo(Transform n, float scale, float length) => scaleLocal(n, new Vector3(scale, scale, scale), length, false);
        public Tween scaleTo(Transform n, float x, float y, float length) => scaleLocal(n, new Vector3(x, y, 1f), length, false);
        /// <summary>
        /// Takes the depth scale to 0, where the overload with separate x and y takes it to 1: (2,
        /// 3) ends as (2, 3, 0) here and as (2, 3, 1) there.
        /// </summary>
        public Tween scaleTo(Transform n, Vector2 scale, float length) => scaleLocal(n, new Vector3(scale.X, scale.Y, 0f), length, false);
        /// <summary>A rectangle's scale tween is pause-proof (menus open on the pause screen).</summary>
        public Tween scaleTo(RectTransform n, float scale, float length) => scaleLocal(n, new Vector3(scale, scale, scale), length, true);
        /// <summary>
        /// Needed where the caller holds a plain Transform: overloads are chosen by the declared
        /// type, so a rectangle passed to scaleTo as a Transform would get a tween that is not
        /// pause-proof.
        /// </summary>
        public Tween scaleToPauseProof(Transform n, float scale, float length) => scaleLocal(n, new Vector3(scale, scale, scale), length, true);

        private Tween scaleLocal(Transform n, Vector3 destination, float length, bool realTime)
        {
            to3 = destination;
            return set(Kind.Scale, n, null, length, realTime);
        }

        /// <summary>
        /// The turn is relative to the rotation found in the first step. From 30 with an angle of
        /// 90 it ends at 120; restarted halfway, at 75, it heads for 165 instead.
        /// </summary>
        public Tween rotateBy(Transform n, float angle, float length)
        {
            this.angle = angle;
            return set(Kind.Rotate, n, null, length);
        }

        public Tween moveTo(Transform n, Vector2 point, float length, TimingMode easing)
        {
            to2 = point;
            return set(Kind.Move, n, null, length, false, easing);
        }

        public Tween moveToLocal(Transform n, Vector2 point, float length, TimingMode easing)
        {
            to2 = point;
            return set(Kind.MoveLocal, n, null, length, false, easing);
        }

        public Tween moveQuadratic(Transform n, Vector2 point, Vector2 control, float length, TimingMode easing)
        {
            to2 = point;
            control1 = control;
            return set(Kind.Quadratic, n, null, length, false, easing);
        }

        public Tween moveCubic(Transform n, Vector2 point, Vector2 c1, Vector2 c2, float length, TimingMode easing)
        {
            to2 = point;
            control1 = c1;
            control2 = c2;
            return set(Kind.Cubic, n, null, length, false, easing);
        }

        public Tween soundFade(AudioSource source, float toVolume, float length)
        {
            to1 = toVolume;
            return set(Kind.Volume, null, source, length);
        }

        public Tween resizeTo(SpriteRenderer sprite, float x, float y, float length)
        {
            to2 = new Vector2(x, y);
            return set(Kind.Size, null, sprite, length);
        }

        /// <summary>
        /// The SpriteRenderer is looked up in the first step, not here. If the object has none, the
        /// tween still runs its full length and writes nothing.
        /// </summary>
        public Tween alphaTo(Transform n, float alpha, float length)
        {
            to1 = alpha;
            return set(Kind.SpriteAlpha, n, null, length);
        }

        public Tween colorTo(Transform n, ColorF color, float length)
        {
            toColor = color;
            return set(Kind.SpriteColor, n, null, length);
        }

        public Tween alphaTo(Image image, float alpha, float length)
        {
            to1 = alpha;
            return set(Kind.ImageAlpha, null, image, length);
        }

        /// <summary>An image's colour tween is pause-proof.</summary>
        public Tween colorTo(Image image, ColorF color, float length) => graphicColor(image, color, length, true);
        public Tween colorToText(Text text, ColorF color, float length) => graphicColor(text, color, length, false);

        private Tween graphicColor(Graphic graphic, ColorF color, float length, bool realTime)
        {
            toColor = color;
            return set(Kind.GraphicColor, null, graphic, length, realTime);
        }

        public Tween colorToButton(Button button, ColorF color, float length)
        {
            toColor = color;
            return set(Kind.ButtonColor, null, button, length);
        }

        public Tween moveToAnchored(RectTransform n, Vector2 point, float length, TimingMode easing)
        {
            to2 = point;
            return set(Kind.Anchored, n, null, length, false, easing);
        }

        public Tween moveRectBottomTop(RectTransform n, Vector2 point, float length)
        {
            to2 = point;
            return set(Kind.RectOffsets, n, null, length);
        }

        // ------------------------------------------------------------ stepping

        private bool targetExists => node != null ? node.Exists() : target.Exists();

        /// <summary>
        /// A target that is gone before the first step ends the routine at once. One that goes
        /// later does not: the clock runs on while apply writes nothing, so the routine still lasts
        /// its full length.
        /// </summary>
        public override bool MoveNext()
        {
            if (Step == 0)
            {
                if (kind == Kind.None || !targetExists) return false;
                capture();
                clock = new TweenClock(duration, pauseProof);
                Step = 1;
            }
            // Tested before the clock advances, so the step that reaches the end still writes its
            // value and the routine ends on the call after it.
            if (clock.finished) return false;
            apply(clock.advance());
            return Yield(null, 1);
        }

        private void capture()
        {
            switch (kind)
            {
                case Kind.Scale: from3 = node!.LocalScale; break;
                case Kind.Rotate: from1 = node!.Rotation; to1 = from1 + angle; break;
                case Kind.Move or Kind.Quadratic or Kind.Cubic: from2 = node!.Position2; break;
                case Kind.MoveLocal: { var lp = node!.LocalPosition; from2 = new Vector2(lp.X, lp.Y); break; }
                case Kind.Volume: from1 = ((AudioSource)target!).Volume; break;
                case Kind.Size: from2 = ((SpriteRenderer)target!).Size; break;
                case Kind.SpriteAlpha:
                    renderer = node!.GameObject.GetComponent<SpriteRenderer>();
                    from1 = renderer?.Color.A ?? to1;
                    break;
                case Kind.SpriteColor:
                    renderer = node!.GameObject.GetComponent<SpriteRenderer>();
                    fromColor = renderer?.Color ?? toColor;
                    break;
                case Kind.ImageAlpha: from1 = ((Image)target!).Color.A; break;
                case Kind.GraphicColor: fromColor = ((Graphic)target!).Color; break;
                case Kind.ButtonColor: fromColor = ((Button)target!).Colors.NormalColor; break;
                case Kind.Anchored: from2 = ((RectTransform)node!).AnchoredPosition; break;
                case Kind.RectOffsets: from2 = ((RectTransform)node!).OffsetMin; break;
            }
        }

        private void apply(float f)
        {
            // These two kinds depend on the renderer rather than on node, so they test that and
            // return before the targetExists check.
            switch (kind)
            {
                case Kind.SpriteAlpha:
                    if (renderer.Exists())
                    {
                        // The colour is read afresh in each step and only its alpha replaced, so a
                        // tint set by other code during the tween survives.
                        var c = renderer!.Color;
                        c.A = lerp(from1, to1, f);
                        renderer.Color = c;
                    }
                    return;
                case Kind.SpriteColor:
                    if (renderer.Exists()) renderer!.Color = lerp(fromColor, toColor, f);
                    return;
            }
            if (!targetExists) return;
            switch (kind)
            {
                case Kind.Scale: node!.LocalScale = lerp(from3, to3, f); break;
                case Kind.Rotate: node!.Rotation = lerp(from1, to1, f); break;
                // The two plain moves and both curves write a depth of 0, whatever depth the node
                // had before.
                case Kind.Move: node!.Position = new Vector3(lerp(from2, to2, easedValue(f, tweenPower, timing)), 0f); break;
                case Kind.MoveLocal: node!.LocalPosition = new Vector3(lerp(from2, to2, easedValue(f, tweenPower, timing)), 0f); break;
                case Kind.Quadratic:
                {
                    float e = easedValue(f, tweenPower, timing);
                    // At the end the destination itself is written instead of a computed curve
                    // point, so no rounding is left in the final position.
                    node!.Position = new Vector3(e >= 1f ? to2 : quadraticCurve(from2, to2, control1, e), 0f);
                    break;
                }
                case Kind.Cubic:
                {
                    float e = easedValue(f, tweenPower, timing);
                    node!.Position = new Vector3(e >= 1f ? to2 : cubicCurve(from2, to2, control1, control2, e), 0f);
                    break;
                }
                case Kind.Volume: ((AudioSource)target!).Volume = lerp(from1, to1, f); break;
                case Kind.Size: ((SpriteRenderer)target!).Size = lerp(from2, to2, f); break;
                case Kind.ImageAlpha:
                {
                    var image = (Image)target!;
                    var c = image.Color;
                    c.A = lerp(from1, to1, f);
                    image.Color = c;
                    break;
                }
                case Kind.GraphicColor: ((Graphic)target!).Color = lerp(fromColor, toColor, f); break;
                case Kind.ButtonColor:
                {
                    var button = (Button)target!;
                    // The colours are read, changed in the normal entry alone and written back,
                    // which keeps the button's other state colours.
                    var colors = button.Colors;
                    colors.NormalColor = lerp(fromColor, toColor, f);
                    button.Colors = colors;
                    break;
                }
                case Kind.Anchored: ((RectTransform)node!).AnchoredPosition = lerp(from2, to2, easedValue(f, tweenPower, timing)); break;
                case Kind.RectOffsets:
                {
                    var rect = (RectTransform)node!;
                    // Both offsets get the same value, and only OffsetMin supplies the start. From
                    // an OffsetMin of (0, -100) to the point (0, 0), a fraction of 0.5 sets both
                    // to (0, -50); an OffsetMax that differed jumps into line on the first step.
                    var v = lerp(from2, to2, f);
                    rect.OffsetMin = v;
                    rect.OffsetMax = v;
                    break;
                }
            }
        }
    }
}
