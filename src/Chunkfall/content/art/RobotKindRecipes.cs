/*
 * Draws the robot kinds' frames and shots as vector pictures and registers them on a sprite sheet
 * by name. Draw is the way in: it calls one method per kind, which hands the sheet a pivot and a
 * delegate that makes the picture. That delegate goes through Picture, which supplies a blank
 * canvas to DrawMini, DrawCannon or DrawMortar along with a Look saying how this frame differs
 * from the resting pose. The drawers paint from back to front, so the order of their calls decides
 * what covers what. They share Eye, Cracks, HeatUp and Sparks, and ExplodeFrames runs whichever
 * drawer it is given through the same three stages.
 */
using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The other robot kinds, in the walking robot's steel, navy outlines and orange eyes:
/// the hovering drone (a round body under a propeller), the hopping cannon (a squat barrel on a spring foot,
/// its muzzle up) and the mortar walker (the walking robot's box with a launch tube on its back), with their
/// shots. Each kind's frames share one canvas and pivot (the middle of its body), and every frame after the
/// first that the robot can start on (hovering, standing, walking) is cut to the first one's rectangle, because
/// robots size their probes from the picture they start with; the others (hops, shots, bursts) keep their own.
/// Stomped, each squashes, cracks glowing and swells white-hot before it bursts.
/// </summary>
internal static partial class RobotKindRecipes
{
    private const int Size = 192;

    /// <summary>
    /// What changes from frame to frame; the defaults give the resting pose, so a frame names only
    /// its differences. A drawer reads just the values that suit its body: DrawMini and DrawCannon,
    /// for instance, pay no heed to Lean.
    /// </summary>
    private sealed record Look
    {
        /// <summary>
        /// Positive lifts the body, since y grows downwards. The drone applies it before scaling,
        /// so 2 is two pixels; the mortar applies it inside its 0.84 scale, so 3 comes to about
        /// 2.5.
        /// </summary>
        public float Bob { get; init; }
        /// <summary>
        /// Degrees the mortar's body turns about its hips; the feet stay put.
        /// </summary>
        public float Lean { get; init; }
        public float Spin { get; init; }        // propeller phase 0..1
        /// <summary>
        /// Added to the foot's x, so positive is forward, to the right. The lifts below are
        /// subtracted from its y.
        /// </summary>
        public float FrontStep { get; init; }
        public float BackStep { get; init; }
        public float FrontLift { get; init; }
        public float BackLift { get; init; }
        /// <summary>
        /// 1 is the resting glow. Above 1 the eye's halo strengthens and its core whitens, and past
        /// 1.5 the eye also grows.
        /// </summary>
        public float EyeGlow { get; init; } = 1f;
        public float Blink { get; init; }
        /// <summary>
        /// Width and height factors applied on top of the drawer's own scale, about its local
        /// origin: the ground line for the cannon and mortar, a point just below the pivot for the
        /// drone.
        /// </summary>
        public Vector2 Squash { get; init; } = Vector2.One;
        public float Spring { get; init; } = 1f; // the cannon's spring length, 1 = resting
        public float Muzzle { get; init; }       // muzzle flash 0..1
        public float Cracks { get; init; }
        public float Heat { get; init; }
        public float Sparks { get; init; }
        public float Thrust { get; init; }      // > 0: hovering on a jet instead of standing on feet
    }

    /// <summary>
    /// Gunship reuses DrawMortar with Thrust set, so a change to the mortar's body shows in both
    /// robots.
    /// </summary>
    public static void Draw(SpriteSheet sheet)
    {
        Mini(sheet);
        Cannon(sheet);
        Mortar(sheet);
        Gunship(sheet);
        DrillAndFlame(sheet);
        sheet.AddCentered(SpriteNames.CannonBall, CannonBall);
        sheet.AddCentered(SpriteNames.MortarShell, MortarShell);
    }

    // ------------------------------------------------------------------ drone

    private static readonly Vector2 MiniPivot = new(Size / 2f, 100f);

    private static void Mini(SpriteSheet sheet)
    {
        // The second hover frame names this one as its frame, so both must go by the same name and
        // this one is added first.
        string first = SpriteNames.RobotMiniHover + "0";
        sheet.Add(first, () => Picture(t => DrawMini(t, new Look { Spin = 0f })), MiniPivot);
        // Half a propeller phase on, which is where the blades look shortest, and two pixels
        // higher.
        sheet.AddInFrameOf(SpriteNames.RobotMiniHover + "1", first, () => Picture(t => DrawMini(t, new Look { Spin = 0.5f, Bob = 2f })), MiniPivot);
        ExplodeFrames(sheet, SpriteNames.RobotMiniExplode, MiniPivot, DrawMini);
    }

    /// <summary>
    /// Moves and scales the canvas without restoring it, which works because each picture gets a
    /// canvas of its own.
    /// </summary>
    private static void DrawMini(Toon t, Look p)
    {
        var c = t.Canvas;
        // A small drone: about three quarters of the walking robot's size.
        c.Translate(Size / 2f, 100f - p.Bob).Scale(0.78f).Translate(0, 12f);
        // Comes after the 12 unit shift, so the squash works about local y 0, roughly 9 pixels
        // below the pivot, and not about the pivot itself.
        c.Scale(p.Squash.X, p.Squash.Y);
        // Mast and propeller: two blades seen edge-on, blurred by their spin.
        t.Limb(6f, Palette.SteelDark, new Vector2(0, -40), new Vector2(0, -58));
        // The cosine shortens the blades as they turn towards the viewer: phase 0 gives 46 + 14 =
        // 60, phase 0.5 gives 14. Each ellipse is centred half a blade out with that same radius,
        // so it runs from the hub to the blade's tip.
        float blade = 46f * MathF.Abs(MathF.Cos(p.Spin * MathF.PI)) + 14f;
        t.Part(VectorPath.Ellipse(-blade * 0.5f, -62, blade * 0.5f, 6), Palette.Steel.Tint(0.15f), PartStyle.NoHighlight);
        t.Part(VectorPath.Ellipse(blade * 0.5f, -62, blade * 0.5f, 6), Palette.Steel.Shade(0.05f), PartStyle.NoHighlight);
        // The faint blur keeps the full 60 reach whatever the phase, so the disc doesn't shrink
        // with the blades.
        c.Fill(VectorPath.Ellipse(0, -62, 60, 5), Palette.White, 0.25f);
        t.Part(VectorPath.Circle(0, -62, 7), Palette.Hazard, new PartStyle { Line = 2.5f });
        // Round body with a band and side fins.
        t.Part(VectorPath.RoundedPolygon(6, new Vector2(-50, -8), new Vector2(-36, 8), new Vector2(-40, -20)), Palette.SteelDark, PartStyle.NoHighlight);
        t.Part(VectorPath.RoundedPolygon(6, new Vector2(50, -8), new Vector2(36, 8), new Vector2(40, -20)), Palette.SteelDark, PartStyle.NoHighlight);
        var body = VectorPath.Circle(0, -4, 40);
        t.Part(body, Palette.Steel, new PartStyle { ShadeDepth = 0.25f, HighlightAt = new(0.3f, 0.2f), HighlightSize = new(0.18f, 0.1f) });
        // The band and its slanted stripes are drawn wider than the body; the clip gives them its
        // round edge.
        using (c.ClipTo(body))
        {
            c.Fill(VectorPath.Rect(-44, 16, 88, 10), Palette.SteelDark);
            for (int k = -4; k < 5; k++)
                c.Fill(VectorPath.Polygon(new Vector2(k * 12 - 2, 16), new Vector2(k * 12 + 4, 16), new Vector2(k * 12 - 2, 26), new Vector2(k * 12 - 8, 26)), Palette.Gold);
        }
        // Seams go on before the eye, so the eye stays whole on top of them, while the heat goes
        // on after it and washes over both.
        if (p.Cracks > 0) Cracks(t, body, p.Cracks, new Vector2(0, -4));
        Eye(t, new Vector2(4, -8), 13f, p);
        if (p.Heat > 0) HeatUp(t, body, p.Heat, new Vector2(0, -4));
        if (p.Sparks > 0) Sparks(t, p.Sparks, -40f);
    }

    // ------------------------------------------------------------------ hopping cannon

    private static readonly Vector2 CannonPivot = new(Size / 2f, 104f);

    private static void Cannon(SpriteSheet sheet)
    {
        string first = SpriteNames.RobotCannonIdle;
        sheet.Add(first, () => Picture(t => DrawCannon(t, new Look())), CannonPivot);
        // The crouch: the spring shortens and the body spreads. The next frame is the launch, with
        // the spring stretched and the muzzle at full flash.
        sheet.Add(SpriteNames.RobotCannonJump + "0", () => Picture(t => DrawCannon(t, new Look { Spring = 0.55f, Squash = new(1.1f, 0.92f) })), CannonPivot);
        sheet.Add(SpriteNames.RobotCannonJump + "1", () => Picture(t => DrawCannon(t, new Look { Spring = 1.35f, Muzzle = 1f, EyeGlow = 1.8f })), CannonPivot);
        ExplodeFrames(sheet, SpriteNames.RobotCannonExplode, CannonPivot, DrawCannon);
    }

    private static void DrawCannon(Toon t, Look p)
    {
        var c = t.Canvas;
        const float feet = 166f;
        // Drawn before the canvas is moved, so it is placed in canvas pixels and neither the scale
        // nor the squash changes it.
        t.Shadow(Size / 2f, feet - 1, 32, 6);
        // Puts the origin on the ground line, so everything above has negative y and the squash
        // below presses the robot down onto its foot instead of lifting it.
        c.Translate(Size / 2f, feet).Scale(0.88f);
        c.Scale(p.Squash.X, p.Squash.Y);
        // Foot pad and the coiled spring.
        t.Part(new VectorPath().AddRoundedRect(-30, -14, 60, 14, 7, 7, 3, 3), Palette.SteelDark, PartStyle.NoHighlight);
        // Height of the spring's top, where the body sits: -40 at rest, -28.3 at 0.55 and -49.1 at
        // 1.35. The foot pad takes the first 14 units and doesn't stretch.
        float springTop = -14 - 26 * p.Spring;
        for (int k = 0; k < 4; k++)
        {
            // Splits the spring into four equal coils, 6.5 units high at rest. Each goes left,
            // right and back to the left, ending where the next begins, so they join at any
            // length.
            float y0 = -14 + (springTop + 14) * k / 4f, y1 = -14 + (springTop + 14) * (k + 1) / 4f;
            t.Limb(6f, Palette.Steel.Shade(0.1f), new Vector2(-16, y0), new Vector2(16, (y0 + y1) * 0.5f), new Vector2(-16, y1));
        }
        using (c.Push())
        {
            // From here y 0 is the body's underside, so the barrel, eye, cracks and heat ride up
            // and down with the spring.
            c.Translate(0, springTop);
            // Squat barrel body, muzzle up.
            var body = VectorPath.RoundedRect(-38, -62, 76, 62, 18);
            t.Part(body, Palette.Steel, new PartStyle { ShadeDepth = 0.22f, HighlightAt = new(0.26f, 0.16f), HighlightSize = new(0.16f, 0.07f) });
            var barrel = VectorPath.RoundedRect(-20, -96, 40, 40, 8);
            t.Part(barrel, Palette.SteelDark, new PartStyle { HighlightAt = new(0.28f, 0.2f), HighlightSize = new(0.18f, 0.1f), HighlightOpacity = 0.5f });
            t.Part(VectorPath.RoundedRect(-26, -104, 52, 14, 6), Palette.Steel.Shade(0.1f), PartStyle.NoHighlight);
            c.Fill(VectorPath.Ellipse(0, -100, 15, 4), Palette.Navy);
            // The radii have a fixed part (4 and 2), so without this test a dot of fire would show
            // at zero.
            if (p.Muzzle > 0)
            {
                t.Glow(VectorPath.Circle(0, -108, 18 * p.Muzzle + 4), Palette.Fire, 5f, 0.85f);
                c.Fill(VectorPath.Circle(0, -108, 8 * p.Muzzle + 2), Palette.White.Mix(Palette.Fire, 0.3f));
            }
            // Hazard stripes round its belly and two bolts.
            using (c.ClipTo(body))
                for (int k = -4; k < 5; k++)
                    c.Fill(VectorPath.Polygon(new Vector2(k * 12 - 2, -16), new Vector2(k * 12 + 4, -16), new Vector2(k * 12 - 2, -4), new Vector2(k * 12 - 8, -4)), Palette.Gold);
            foreach (var b in new[] { new Vector2(-28, -50), new Vector2(28, -50) })
                t.Part(VectorPath.Circle(b.X, b.Y, 3.5f), Palette.Steel.Tint(0.3f), new PartStyle { Line = 1.5f, Highlight = false, Shade = 0.25f });
            if (p.Cracks > 0) Cracks(t, body, p.Cracks, new Vector2(0, -30));
            t.Part(VectorPath.RoundedRect(-26, -48, 52, 26, 10), Palette.Navy.Mix(Palette.DeepViolet, 0.4f), new PartStyle { Line = 2.5f, Shade = 0f, Highlight = false });
            Eye(t, new Vector2(0, -35), 9f, p);
            if (p.Heat > 0) HeatUp(t, body, p.Heat, new Vector2(0, -30));
        }
        // Outside the body's space, so the sparks are measured from the ground and don't follow
        // the spring.
        if (p.Sparks > 0) Sparks(t, p.Sparks, -110f);
    }

    // ------------------------------------------------------------------ mortar walker

    private static readonly Vector2 MortarPivot = new(Size / 2f, 114f);

    private static void Mortar(SpriteSheet sheet)
    {
        string first = SpriteNames.RobotMissileWalk + "0";
        for (int i = 0; i < 4; i++)
        {
            // Four quarter turns of one stride. Frame 0 has the feet passing, the front one lifted
            // 6 and the body up 3; frame 1 has the front foot 9 forward, the back one 9 behind and
            // both down; frames 2 and 3 are the same with the feet swapped.
            float ph = i / 4f * MathF.Tau, s = MathF.Sin(ph);
            // Declared inside the loop, so each delegate below keeps its own pose even if it runs
            // after the loop has ended.
            var look = new Look
            {
                Bob = MathF.Abs(MathF.Cos(ph)) * 3f, FrontStep = s * 9f, BackStep = -s * 9f,
                FrontLift = MathF.Max(0, MathF.Cos(ph)) * 6f, BackLift = MathF.Max(0, -MathF.Cos(ph)) * 6f,
            };
            if (i == 0) sheet.Add(first, () => Picture(t => DrawMortar(t, look)), MortarPivot);
            else sheet.AddInFrameOf(SpriteNames.RobotMissileWalk + i, first, () => Picture(t => DrawMortar(t, look)), MortarPivot);
        }
        // Has the body at the height of walking frame 0, but with both feet on the ground.
        sheet.AddInFrameOf(SpriteNames.RobotMissileBlink, first, () => Picture(t => DrawMortar(t, new Look { Bob = 3f, Blink = 1f })), MortarPivot);
        // The shot in three frames: the body leans forward, leans further as the flash grows, then
        // is thrown back to -6 at full flash.
        sheet.Add(SpriteNames.RobotMissileShoot + "0", () => Picture(t => DrawMortar(t, new Look { Lean = 6f, Bob = 2f, EyeGlow = 1.5f, Muzzle = 0.3f })), MortarPivot);
        sheet.Add(SpriteNames.RobotMissileShoot + "1", () => Picture(t => DrawMortar(t, new Look { Lean = 8f, Bob = 3f, EyeGlow = 2f, Muzzle = 0.7f })), MortarPivot);
        sheet.Add(SpriteNames.RobotMissileShoot + "2", () => Picture(t => DrawMortar(t, new Look { Lean = -6f, Bob = -1f, EyeGlow = 2.2f, Muzzle = 1f, Squash = new(1.05f, 0.95f) })), MortarPivot);
        ExplodeFrames(sheet, SpriteNames.RobotMissileExplode, MortarPivot, DrawMortar);
    }

    /// <summary>
    /// Draws both the walker and its hovering form; Thrust alone decides between feet with a shadow
    /// and a jet without one.
    /// </summary>
    private static void DrawMortar(Toon t, Look p)
    {
        var c = t.Canvas;
        const float feet = 176f, scale = 0.84f;
        if (p.Thrust <= 0) t.Shadow(Size / 2f, feet - 1, 40, 7);
        c.Translate(Size / 2f, feet).Scale(scale);
        c.Scale(p.Squash.X, p.Squash.Y);
        // The jet or feet go on before the body, which then covers their upper ends.
        if (p.Thrust > 0) Thruster(t, p.Thrust);
        else
        {
            Foot(t, new Vector2(-16 + p.BackStep, -p.BackLift), back: true);
            Foot(t, new Vector2(14 + p.FrontStep, -p.FrontLift), back: false);
        }
        using (c.Push())
        {
            // Moves the origin to the hips, 20 above the ground, and leans about that point. The
            // feet are already drawn, so bob and lean leave them planted.
            c.Translate(0, -20 - p.Bob).RotateDegrees(p.Lean);
            // The launch tube on its back, raised towards the front.
            using (c.Push())
            {
                // The tube turns about its lower end, near the body's upper left corner. It is
                // drawn before the body so that the body hides this end.
                c.Translate(-22, -78).RotateDegrees(38);
                t.Part(VectorPath.RoundedRect(-12, -56, 24, 58, 6), Palette.SteelDark, new PartStyle { HighlightAt = new(0.3f, 0.2f), HighlightSize = new(0.2f, 0.1f), HighlightOpacity = 0.5f });
                t.Part(VectorPath.RoundedRect(-16, -62, 32, 12, 5), Palette.Steel.Shade(0.1f), PartStyle.NoHighlight);
                c.Fill(VectorPath.Ellipse(0, -58, 10, 3.5f), Palette.Navy);
                if (p.Muzzle > 0)
                {
                    // The flash is drawn in the tube's space, so it stays at the mouth at any
                    // lean. Its glow radius is 8.8 at 0.3, 15.2 at 0.7 and 20 at 1.
                    t.Glow(VectorPath.Circle(0, -66, 16 * p.Muzzle + 4), Palette.Fire, 5f, 0.8f);
                    c.Fill(VectorPath.Circle(0, -66, 7 * p.Muzzle + 2), Palette.White.Mix(Palette.Fire, 0.3f));
                }
            }
            var body = VectorPath.RoundedRect(-42, -86, 84, 80, 16);
            t.Part(body, Palette.Steel.Mix(Palette.Leaf, 0.12f), new PartStyle { ShadeDepth = 0.2f, HighlightAt = new(0.26f, 0.12f), HighlightSize = new(0.16f, 0.06f) });
            var plate = VectorPath.RoundedRect(-24, -26, 48, 16, 6);
            t.Part(plate, Palette.SteelDark, new PartStyle { Line = 2f, Highlight = false, Shade = 0.1f });
            using (c.ClipTo(plate))
                for (int k = -3; k < 4; k++)
                    c.Fill(VectorPath.Polygon(new Vector2(k * 12 - 2, -26), new Vector2(k * 12 + 4, -26), new Vector2(k * 12 - 4, -10), new Vector2(k * 12 - 10, -10)), Palette.Gold);
            foreach (var b in new[] { new Vector2(-32, -76), new Vector2(32, -76), new Vector2(-32, -16), new Vector2(32, -16) })
                t.Part(VectorPath.Circle(b.X, b.Y, 3.5f), Palette.Steel.Tint(0.3f), new PartStyle { Line = 1.5f, Highlight = false, Shade = 0.25f });
            // Drawn before the visor, so the seams split the plating but not the face.
            if (p.Cracks > 0) Cracks(t, body, p.Cracks, new Vector2(0, -46));
            var visor = VectorPath.RoundedRect(-32, -74, 64, 36, 12);
            t.Part(visor, Palette.Navy.Mix(Palette.DeepViolet, 0.4f), new PartStyle { Line = 2.5f, Shade = 0f, HighlightAt = new(0.25f, 0.2f), HighlightSize = new(0.15f, 0.08f), HighlightOpacity = 0.35f });
            // A flared eye has a halo of radius 10 * 1.2 * 1.6 = 19.2, more than the 18 from its
            // centre to the visor's edge; the clip keeps it off the plating.
            using (c.ClipTo(visor)) Eye(t, new Vector2(10, -56), 10f, p);
            if (p.Heat > 0) HeatUp(t, body, p.Heat, new Vector2(0, -46));
        }
        if (p.Sparks > 0) Sparks(t, p.Sparks, -120f);
    }

    /// <summary>
    /// The point given is the sole's height and the foot's x, so y 0 stands on the ground and a
    /// lift is negative.
    /// </summary>
    private static void Foot(Toon t, Vector2 at, bool back)
    {
        var col = back ? Palette.SteelDark.Shade(0.15f) : Palette.SteelDark;
        // The hip moves only 0.6 as far as the foot, which slants the leg: a foot at 23 hangs from
        // a hip at 13.8.
        t.Limb(12f, col, new Vector2(at.X * 0.6f, -26), new Vector2(at.X, at.Y - 10));
        t.Part(new VectorPath().AddRoundedRect(at.X - 13, at.Y - 13, 28, 13, 7, 7, 3, 3), back ? Palette.Steel.Shade(0.2f) : Palette.Steel.Shade(0.05f), PartStyle.NoHighlight);
    }

    // ------------------------------------------------------------------ shared parts

    private static PixelBuffer Picture(Action<Toon> draw)
    {
        // A new canvas for each picture, so no paint, scale or shift carries over from one frame
        // to the next.
        var t = new Toon(Size, Size);
        draw(t);
        return t.Image;
    }

    /// <summary>Stomped: squashed with the eye wide, then cracking, then swelling white-hot.</summary>
    private static void ExplodeFrames(SpriteSheet sheet, string prefix, Vector2 pivot, Action<Toon, Look> draw)
    {
        // Widening and heating rise towards the burst. The lean in the second frame shows only in
        // drawers that read it.
        Look[] frames =
        [
            new() { Squash = new(1.16f, 0.8f), EyeGlow = 2f, Sparks = 0.5f },
            new() { Squash = new(1.06f, 1.02f), Lean = 4f, EyeGlow = 2.4f, Cracks = 0.7f, Heat = 0.2f, Sparks = 1f },
            new() { Squash = new(1.12f, 1.06f), EyeGlow = 3f, Cracks = 1f, Heat = 0.6f, Sparks = 1f },
        ];
        for (int i = 0; i < frames.Length; i++)
        {
            // Copied out of the array before the delegate is made: the loop shares one i, so a
            // delegate run later would read it as 3, past the last frame.
            var look = frames[i];
            sheet.Add(prefix + i, () => Picture(t => draw(t, look)), pivot);
        }
    }

    /// <summary>
    /// Works in the caller's current space and doesn't clip; a caller wanting the glow held inside
    /// a visor sets the clip itself.
    /// </summary>
    private static void Eye(Toon t, Vector2 eye, float r, Look p)
    {
        var c = t.Canvas;
        // The lid has no halfway state: anything below 1 draws the eye fully open.
        if (p.Blink >= 1f)
        {
            t.Glow(VectorPath.Ellipse(eye.X, eye.Y + 2, r * 1.3f, r * 0.5f), Palette.Hazard, 4f, 0.4f);
            c.Stroke(new VectorPath().MoveTo(eye.X - r, eye.Y).QuadTo(eye.X, eye.Y + r * 0.55f, eye.X + r, eye.Y), 4f, Palette.Hazard);
            return;
        }
        // A step, not a ramp: a glow of exactly 1.5 keeps the plain size, while 2 makes a radius
        // of 10 into 12.
        float size = r * (p.EyeGlow > 1.5f ? 1.2f : 1f);
        // Opacity is 0.55 at rest and would pass 1 from a glow of about 1.8, hence the cap.
        t.Glow(VectorPath.Circle(eye.X, eye.Y, size * 1.6f), Palette.Hazard, 6f, MathF.Min(1f, 0.55f * p.EyeGlow));
        c.Fill(VectorPath.Circle(eye.X, eye.Y, size), Palette.Hazard);
        // The core is pure fire colour at a glow of 1, 60% white at 2 and fully white by 3, where
        // the sum gives 1.2 and is capped.
        c.Fill(VectorPath.Circle(eye.X, eye.Y, size * 0.62f), Palette.Fire.Mix(Palette.White, MathF.Min(1f, (p.EyeGlow - 1f) * 0.6f)));
        c.Fill(VectorPath.Circle(eye.X + size * 0.1f, eye.Y, size * 0.3f), Palette.White.Mix(Palette.Fire, 0.2f));
        c.FillSoft(VectorPath.Ellipse(eye.X - size * 0.35f, eye.Y - size * 0.4f, size * 0.28f, size * 0.18f), Palette.White, 1f, 0.9f);
    }

    private static void Cracks(Toon t, VectorPath body, float amount, Vector2 centre)
    {
        var c = t.Canvas;
        // Points are offsets from the centre passed in, so one set of seams serves bodies of
        // different shape. Some start outside the body, as (-40, -14) does on the drone's radius
        // of 40, and the clip makes them begin at its edge.
        Vector2[][] seams =
        [
            [new(-40, -14), new(-28, -8), new(-22, -16), new(-10, -4)],
            [new(40, -24), new(30, -18), new(34, -6), new(22, 2)],
            [new(-10, 24), new(-2, 14), new(8, 22)],
        ];
        using (c.ClipTo(body))
            foreach (var seam in seams)
            {
                var line = VectorPath.Line(seam.Select(s => s + centre).ToArray());
                // Three strokes from wide to narrow: a fiery halo, a dark gap, then a hot line
                // inside it. Halo and hot line grow with the amount (at 0.7 the halo is 6.3 wide),
                // while the dark gap is always full strength.
                c.Stroke(line, 9f * amount, Palette.Fire, 0.45f * amount);
                c.Stroke(line, 4f, Palette.Navy);
                c.Stroke(line, 2f, Palette.Fire.Mix(Palette.White, 0.5f), amount);
            }
    }

    private static void HeatUp(Toon t, VectorPath body, float amount, Vector2 centre)
    {
        var c = t.Canvas;
        using (c.ClipTo(body))
        {
            // Atop tints what is already painted and leaves its coverage alone, so the body's soft
            // edges stay as they were.
            c.Fill(body, Palette.Fire, 0.4f * amount, BlendMode.Atop);
            c.FillSoft(VectorPath.Ellipse(centre.X, centre.Y, 30, 26), Palette.White.Mix(Palette.Fire, 0.25f), 10f, 0.9f * amount);
        }
    }

    /// <summary>
    /// The top is the height of the upper sparks in the caller's space; the lower pair hangs about
    /// 50 below it.
    /// </summary>
    private static void Sparks(Toon t, float amount, float top)
    {
        var c = t.Canvas;
        (float X, float Y, float R, float Turn)[] sparks = [(-34, top + 6, 9, 10), (40, top, 7, 30), (52, top + 46, 6, 0), (-44, top + 50, 6, 20)];
        for (int i = 0; i < sparks.Length; i++)
        {
            var (x, y, r, turn) = sparks[i];
            // The first two sparks are full size from the start and only the last two grow: at 0.5
            // their radius of 6 becomes 3. Those under 2 are left out.
            float size = r * (i < 2 ? 1f : amount);
            if (size < 2f) continue;
            t.Glow(VectorPath.Circle(x, y, size * 1.3f), Palette.Fire, 3f, 0.6f);
            c.Fill(VectorPath.Star(x, y, size, size * 0.4f, 4, turn), Palette.White.Mix(Palette.Fire, 0.35f));
        }
    }

    /// <summary>An iron ball with a glowing band: the cannon's shot (it spins in flight).</summary>
    private static PixelBuffer CannonBall()
    {
        // Everything is laid out around (28, 28), the canvas's middle, so the ball turns about its
        // own centre.
        var t = new Toon(56, 56);
        var c = t.Canvas;
        t.Glow(VectorPath.Circle(28, 28, 18), Palette.Hazard, 4f, 0.5f);
        var ball = VectorPath.Circle(28, 28, 14);
        t.Part(ball, Palette.SteelDark.Shade(0.2f), new PartStyle { Line = 2.5f, Shade = 0.2f, HighlightAt = new(0.3f, 0.25f), HighlightSize = new(0.2f, 0.14f) });
        // The band is drawn wider than the ball and clipped, so its ends follow the curve.
        using (c.ClipTo(ball)) c.Fill(VectorPath.Rect(10, 25, 36, 6), Palette.Hazard);
        c.Fill(VectorPath.Circle(28, 28, 3), Palette.Fire);
        return t.Image;
    }

    /// <summary>The mortar's shell, nose up (the missile turns it along its flight), with fins and a hot tail.</summary>
    private static PixelBuffer MortarShell()
    {
        var t = new Toon(48, 72);
        var c = t.Canvas;
        // Tail glow and fins come before the shell, which covers their inner edges so they seem to
        // grow out from behind it.
        t.Glow(VectorPath.Ellipse(24, 60, 8, 8), Palette.Fire, 4f, 0.7f);
        t.Part(VectorPath.Polygon(new Vector2(12, 58), new Vector2(6, 66), new Vector2(18, 62)), Palette.SteelDark, PartStyle.NoHighlight);
        t.Part(VectorPath.Polygon(new Vector2(36, 58), new Vector2(42, 66), new Vector2(30, 62)), Palette.SteelDark, PartStyle.NoHighlight);
        // The two sides mirror each other about x 24, the middle of the canvas; keep them paired
        // (38 with 10, 36 with 12) or the shell will look bent.
        var shell = new VectorPath().MoveTo(24, 6).QuadTo(38, 20, 36, 58).LineTo(12, 58).QuadTo(10, 20, 24, 6).Close();
        t.Part(shell, Palette.Steel, new PartStyle { Line = 2.5f, HighlightAt = new(0.3f, 0.3f), HighlightSize = new(0.15f, 0.2f) });
        using (c.ClipTo(shell)) c.Fill(VectorPath.Rect(8, 24, 32, 7), Palette.Hazard);
        return t.Image;
    }
}
