/*
 * Builds the hero's frames from a table of poses and registers each with the sprite sheet. Draw
 * describes every frame as a Pose, Add wraps it in a callback, and DrawPose turns its angles into
 * joint positions and paints the parts from back to front. Each part is drawn around its own local
 * origin, with the canvas transform pushed before and restored after, so drawing order and
 * balanced pushes both matter. Grounded poses are first measured with the same leg geometry that
 * later draws them. The loose pieces reuse the cap and scarf painters on small canvases of their
 * own.
 */
using System.Numerics;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Art;

/// <summary>
/// The hero: a small big-headed kid in a red cap, orange hoodie and red scarf. Every frame is the same
/// puppet in a different pose, so the silhouette stays readable and consistent. The pivot of every frame is
/// the middle of the standing figure (the character's body centre); the feet are <see cref="FeetBelowPivot"/>
/// pixels below it.
/// </summary>
internal static class HeroRecipe
{
    private const int Size = 200;
    private const float FeetY = 186f;          // ground line inside the frame
    /// <summary>
    /// Set by hand, not computed from the proportions below. It fixes the pivot and the public foot
    /// distance, so changing the puppet's height means revisiting it.
    /// </summary>
    private const float StandingHeight = 116f;
    public const float FeetBelowPivot = StandingHeight / 2f;

    /// <summary>
    /// Works out to (100, 128): 186 for the ground line less half of 116. All poses share it, so
    /// switching frames does not shift the figure.
    /// </summary>
    private static readonly Vector2 Pivot = new(Size / 2f, FeetY - StandingHeight / 2f);

    // Puppet proportions (pixels at 128 per unit).
    private const float HipHeight = 26f, Thigh = 10.5f, Shin = 9.5f, LegWidth = 13f;
    private const float UpperArm = 11.5f, Forearm = 10.5f, ArmWidth = 11f, HandRadius = 6.5f;
    /// <summary>
    /// TorsoH also places the neck, the scarf root and the head, so they follow when the torso is
    /// made taller.
    /// </summary>
    private const float TorsoW = 36f, TorsoH = 31f;
    private const float HeadRx = 35f, HeadRy = 32f;

    private enum Eyes { Open, Blink, Wide, Squeeze, Happy, Focused }
    private enum Mouth { Smile, Grin, Open, Oh, Wavy, Flat }
    private enum Brows { None, Raised, Worried, Determined }

    /// <summary>
    /// Both values are degrees. Angle turns the upper segment from straight down, positive toward
    /// the facing side. Bend2 turns the lower segment relative to it: legs subtract it and arms add
    /// it, so a positive value folds a knee backward and an elbow forward.
    /// </summary>
    private readonly record struct Bend(float Angle, float Bend2);

    /// <summary>
    /// The defaults describe a relaxed standing figure, so a pose only states what differs. Angles
    /// are degrees and distances are pixels before squashing.
    /// </summary>
    private sealed record Pose
    {
        public float SquashX { get; init; } = 1f;
        public float SquashY { get; init; } = 1f;
        /// <summary>
        /// Lowers the hip toward the ground line. The legs keep their length, so a large drop needs
        /// strongly bent knees to look right.
        /// </summary>
        public float HipDrop { get; init; }
        /// <summary>
        /// Raises the whole figure above the ground line; it is applied before the squash and so is
        /// not scaled by it.
        /// </summary>
        public float Lift { get; init; }
        /// <summary>The lower sole rests on the ground line (standing, running, crouching, squashing).</summary>
        public bool Grounded { get; init; }
        /// <summary>
        /// Positive leans toward the facing side. The torso takes all of it, the neck wrap 0.6 and
        /// the head 0.3, so the head stays more upright than the body.
        /// </summary>
        public float Lean { get; init; }
        public float HeadTilt { get; init; }
        /// <summary>
        /// Added after the lean is applied, so it moves along the figure's upright axes and not
        /// along the tilted torso.
        /// </summary>
        public Vector2 HeadShift { get; init; }
        public Bend FrontLeg { get; init; } = new(4, 4);
        public Bend BackLeg { get; init; } = new(-4, 4);
        public Bend FrontArm { get; init; } = new(10, 20);
        public Bend BackArm { get; init; } = new(-10, 20);
        /// <summary>Direction the scarf tail streams to, degrees (0 = right, 90 = down, 180 = left).</summary>
        public float ScarfAngle { get; init; } = 120f;
        /// <summary>
        /// Phase of the ripple; Scarf multiplies it by 2.2 to get radians.
        /// </summary>
        public float ScarfWave { get; init; }
        public float ScarfLength { get; init; } = 1f;
        public Eyes Eyes { get; init; } = Eyes.Open;
        public Mouth Mouth { get; init; } = Mouth.Smile;
        public Brows Brows { get; init; } = Brows.None;
        public Vector2 Look { get; init; } = new(1.5f, 0.5f);
    }

    public static void Draw(SpriteSheet sheet)
    {
        // Idle: a slow breath with a blink on the third frame.
        float[] breathe = [0f, 1f, 1.6f, 1f];
        // A plain for loop is enough here: i is read while the pose is being built, and the
        // callback made in Add holds only the finished pose.
        for (int i = 0; i < 4; i++)
        {
            // At the deepest point b is 1.6, which gives a height of 0.981, a width of 1.016 and a
            // head 1.28 pixels lower.
            float b = breathe[i];
            Add(sheet, $"hero_idle_{i}", new Pose
            {
                SquashY = 1f - b * 0.012f, SquashX = 1f + b * 0.01f, Grounded = true,
                FrontArm = new(8 + b * 2, 18 + b * 4), BackArm = new(-8 - b * 2, 18 + b * 4),
                ScarfAngle = 105f + b * 4f, ScarfWave = i * 0.5f,
                Eyes = i == 2 ? Eyes.Blink : Eyes.Open,
                HeadShift = new Vector2(0, b * 0.8f),
            });
        }

        // Run: eight frames of a full stride; the body bobs up on the passing frames.
        for (int i = 0; i < 8; i++)
        {
            // One stride is one full turn. The front leg passes under the body on frame 0, is
            // furthest forward on frame 2 and furthest back on frame 6; the back leg does the
            // opposite.
            float ph = i / 8f * MathF.Tau;
            float s = MathF.Sin(ph), c = MathF.Cos(ph);
            float swing = 42f;
            // A leg swinging forward lifts its knee; the one behind pushes off straighter.
            Bend Leg(float sign)
            {
                float a = sign * s * swing;
                float forwardness = sign * c; // > 0 while the leg travels forward
                // Starts at 18 degrees, adds up to 55 while the leg swings forward and up to 16.8
                // while it is behind. On frame 0 the front knee bends 73 and clears the ground as
                // the back one stays at 18. On frame 2 the front bends 18 and the back 34.8.
                float bend = 18f + MathF.Max(0f, forwardness) * 55f + MathF.Max(0f, -a) * 0.4f;
                return new Bend(a + 6f, bend);
            }
            // Each arm swings against the leg of its own side, hence the negated s for the front
            // arm. The stretch follows the absolute value of c, so it peaks twice per stride, once
            // for each passing leg.
            Add(sheet, $"hero_run_{i}", new Pose
            {
                Lean = 10f,
                Grounded = true,
                SquashY = 1f + 0.02f * MathF.Abs(c), SquashX = 1f - 0.015f * MathF.Abs(c),
                FrontLeg = Leg(1f), BackLeg = Leg(-1f),
                FrontArm = new(-s * 55f, 70f), BackArm = new(s * 55f, 70f),
                ScarfAngle = 172f - 6f * c, ScarfWave = i * 0.8f, ScarfLength = 1.15f,
                Eyes = Eyes.Focused, Mouth = Mouth.Grin,
                Look = new Vector2(2.5f, 0f), HeadTilt = 4f,
            });
        }

        var takeOff = new Pose
        {
            SquashX = 1.18f, SquashY = 0.8f, HipDrop = 7f, Lean = 6f, Grounded = true,
            FrontLeg = new(28, 70), BackLeg = new(-8, 60),
            FrontArm = new(-40, 30), BackArm = new(-55, 30),
            ScarfAngle = 140f, Eyes = Eyes.Focused, Mouth = Mouth.Flat, Brows = Brows.Determined,
        };
        Add(sheet, "hero_jump_squash", takeOff);
        // Not grounded: the hip keeps its height and the folded knees pull the feet up off the
        // line. Grounding this pose would push the body down until a shoe touched.
        Add(sheet, "hero_jump", new Pose
        {
            SquashX = 0.9f, SquashY = 1.12f, Lean = 4f,
            FrontLeg = new(38, 85), BackLeg = new(-12, 30),
            FrontArm = new(-38, -30), BackArm = new(-62, -20),
            ScarfAngle = 100f, ScarfWave = 1f, ScarfLength = 1.1f,
            Eyes = Eyes.Wide, Mouth = Mouth.Grin, Look = new Vector2(1.5f, -2f), HeadTilt = -6f,
        });
        // The back arm mirrors the front one by flipping both signs. A scarf angle of -70 points
        // mostly upward, so the tail trails above the falling body.
        Add(sheet, "hero_fall", new Pose
        {
            SquashX = 0.97f, SquashY = 1.04f, Lean = -3f,
            FrontLeg = new(22, 35), BackLeg = new(-18, 25),
            FrontArm = new(98, -35), BackArm = new(-98, 35),
            ScarfAngle = -70f, ScarfWave = 0.5f, ScarfLength = 1.05f,
            Eyes = Eyes.Wide, Mouth = Mouth.Oh, Brows = Brows.Raised, Look = new Vector2(1f, 2.5f),
        });
        // Width grows as height shrinks, so the figure looks pressed flat and not simply smaller.
        Add(sheet, "hero_land_squash", new Pose
        {
            SquashX = 1.24f, SquashY = 0.76f, HipDrop = 8f, Grounded = true,
            FrontLeg = new(30, 75), BackLeg = new(-22, 60),
            FrontArm = new(50, 40), BackArm = new(-50, 40),
            ScarfAngle = -40f, ScarfWave = 0.3f, ScarfLength = 0.9f,
            Eyes = Eyes.Squeeze, Mouth = Mouth.Flat,
        });
        // The drop of 13 halves the hip height, and the deep knee bends fold the legs to fit under
        // it.
        Add(sheet, "hero_crouch", new Pose
        {
            SquashX = 1.08f, SquashY = 0.86f, HipDrop = 13f, Lean = 14f, HeadShift = new Vector2(2, 6), Grounded = true,
            FrontLeg = new(55, 110), BackLeg = new(10, 95),
            FrontArm = new(35, 60), BackArm = new(5, 60),
            ScarfAngle = 150f, Eyes = Eyes.Focused, Mouth = Mouth.Flat, Look = new Vector2(2.5f, 2f),
        });
        // Wall slide: pressed against a wall on the facing side, one hand and one foot on it, looking away.
        Add(sheet, "hero_wall_slide", new Pose
        {
            Lean = -8f, Lift = 6f,
            FrontLeg = new(68, 25), BackLeg = new(12, 30),
            FrontArm = new(100, -10), BackArm = new(75, 5),
            ScarfAngle = -100f, ScarfWave = 1.3f, ScarfLength = 1.1f,
            Eyes = Eyes.Open, Mouth = Mouth.Flat, Brows = Brows.Worried, Look = new Vector2(-2.5f, 2f), HeadTilt = -8f,
        });
        // The negative lean and head tilt both throw the figure backward, away from the facing
        // side.
        Add(sheet, "hero_hurt", new Pose
        {
            Lean = -16f, SquashX = 1.04f, SquashY = 0.97f, HeadTilt = -14f, HeadShift = new Vector2(-3, 0),
            FrontLeg = new(35, 30), BackLeg = new(-10, 20),
            FrontArm = new(100, 30), BackArm = new(-120, -30),
            ScarfAngle = 20f, ScarfWave = 2f,
            Eyes = Eyes.Squeeze, Mouth = Mouth.Wavy, Brows = Brows.Worried,
        });
        Add(sheet, "hero_power_up", new Pose
        {
            SquashX = 0.95f, SquashY = 1.06f, Grounded = true,
            FrontLeg = new(10, 4), BackLeg = new(-10, 4),
            FrontArm = new(75, -10), BackArm = new(-75, 10),
            ScarfAngle = 80f, ScarfWave = 0.6f,
            Eyes = Eyes.Happy, Mouth = Mouth.Grin,
        });

        Pieces(sheet);
    }

    /// <summary>What flies apart when the hero is lost: the cap, a shoe, a hand and a bit of scarf.</summary>
    private static void Pieces(SpriteSheet sheet)
    {
        // Cap draws around the head's centre, from about -37 to 51 across and -42 to -4 down. The
        // shift by (52, 66) brings that inside the 112 pixel canvas.
        Piece(sheet, 0, 112, t =>
        {
            t.Canvas.Translate(52, 66);
            Cap(t);
        });
        Piece(sheet, 1, 56, t =>
        {
            var c = t.Canvas;
            c.Translate(24, 26);
            // Same shoe outline as in Leg, so a change of shape belongs in both places.
            t.Part(new VectorPath().AddRoundedRect(-6f, -4f, 19f, 11.5f, 5f, 7f, 5.5f, 5f), Palette.White, new PartStyle { Highlight = false, ShadeDepth = 0.3f });
            c.Fill(VectorPath.RoundedRect(-6f, 4.5f, 19f, 3f, 1.5f), Palette.Red);
        });
        Piece(sheet, 2, 40, t => t.Part(VectorPath.Circle(20, 20, HandRadius + 1), Palette.Skin, new PartStyle { Highlight = false }));
        // Scarf reads only the three scarf values of a pose, so the other defaults have no effect
        // here.
        Piece(sheet, 3, 64, t => Scarf(t, new Vector2(12, 30), new Pose { ScarfAngle = -10f, ScarfWave = 0.7f, ScarfLength = 0.8f }));
    }

    /// <summary>
    /// The canvas is created inside the callback, so the draw action always gets an untouched one
    /// with its origin at the top left.
    /// </summary>
    private static void Piece(SpriteSheet sheet, int index, int size, Action<Toon> draw) => sheet.AddCentered($"hero_piece_{index}", () =>
    {
        var t = new Toon(size, size);
        draw(t);
        return t.Image;
    });

    // Poses keep their whole canvas: the character sizes its ground and wall probes from the drawn size of
    // its picture, which must not shrink to the pose's silhouette.
    private static void Add(SpriteSheet sheet, string name, Pose pose) => sheet.Add(name, () =>
    {
        // The transform set up by DrawPose is never undone, so each frame needs a canvas of its
        // own.
        var toon = new Toon(Size, Size);
        DrawPose(toon, pose);
        return toon.Image;
    }, Pivot, trim: false);

    /// <summary>
    /// Unit vector for a limb: 0 gives (0, 1), straight down, and 90 gives (1, 0), toward the
    /// facing side.
    /// </summary>
    private static Vector2 Dir(float degFromDown) { float a = degFromDown * MathF.PI / 180f; return new Vector2(MathF.Sin(a), MathF.Cos(a)); }

    /// <summary>
    /// Positive angles turn clockwise on screen because y grows downward. This is the opposite
    /// sense to Dir: turning the down vector by d gives Dir(-d).
    /// </summary>
    private static Vector2 Rot(Vector2 v, float deg) { float a = deg * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a); return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c); }

    /// <summary>
    /// Places the joints in figure space, with the origin on the ground line and up negative, then
    /// paints from the far side to the near side. Moving a call changes what covers what.
    /// </summary>
    private static void DrawPose(Toon t, Pose p)
    {
        var c = t.Canvas;
        // Scaling about the ground line makes a squash press the body toward the feet and not
        // toward the middle of the frame.
        c.Translate(Size / 2f, FeetY - p.Lift).Scale(p.SquashX, p.SquashY);
        // Bent knees raise the soles; a grounded pose is moved down (or up) until the lower sole is on the line.
        if (p.Grounded)
        {
            var pelvis = new Vector2(0, -HipHeight + p.HipDrop);
            // Max picks the lower sole, since y grows downward. The socket offsets must equal
            // those of hipB and hipF below, or the measured feet are not the drawn ones. With the
            // default legs and no lean the front sole lies at -2.28 and the back one at -0.81, so
            // the figure moves down 0.81.
            float sole = MathF.Max(SoleY(pelvis + Rot(new Vector2(-6, -3), p.Lean), p.BackLeg),
                                   SoleY(pelvis + Rot(new Vector2(6, -3), p.Lean), p.FrontLeg));
            c.Translate(0, -sole);
        }

        var hip = new Vector2(0, -HipHeight + p.HipDrop);
        // Torso space: origin at the hip, rotated by the lean (forward = clockwise on screen).
        Vector2 T(Vector2 v) => hip + Rot(v, p.Lean);
        var shoulderF = T(new Vector2(9, -19));
        var shoulderB = T(new Vector2(-7, -19));
        var hipF = T(new Vector2(6, -3));
        var hipB = T(new Vector2(-6, -3));
        var neck = T(new Vector2(2, -TorsoH));
        // The head's centre is 25 pixels beyond the neck line along the lean, and 4 toward the
        // facing side.
        var headC = T(new Vector2(4, -TorsoH - 25)) + p.HeadShift;

        // The tail goes first so the body hides its root. The root leans with the torso, but the
        // streaming direction comes from the pose alone.
        Scarf(t, T(new Vector2(-10, -TorsoH + 3)), p);
        Arm(t, shoulderB, p.BackArm, back: true);
        Leg(t, hipB, p.BackLeg, back: true);
        Leg(t, hipF, p.FrontLeg, back: false);
        using (c.Push())
        {
            // The same origin and turn as T uses, which keeps the torso lined up with the shoulder
            // and hip joints computed above.
            c.Translate(hip).RotateDegrees(p.Lean);
            Torso(t);
        }
        using (c.Push())
        {
            // Painted after the torso and before the head, so it covers the collar while the chin
            // overlaps it.
            c.Translate(neck).RotateDegrees(p.Lean * 0.6f);
            t.Part(VectorPath.RoundedRect(-20, -6, 40, 11, 5.5f), Palette.Red, new PartStyle { Highlight = false, ShadeDepth = 0.35f });
        }
        using (c.Push())
        {
            c.Translate(headC).RotateDegrees(p.HeadTilt + p.Lean * 0.3f);
            Head(t, p);
        }
        // Last of all, so a raised near arm passes in front of the torso and the face.
        Arm(t, shoulderF, p.FrontArm, back: false);
    }

    private static void Torso(Toon t)
    {
        // Reaches 2 pixels below the hip to cover the tops of the legs, which are drawn earlier.
        var body = new VectorPath().AddRoundedRect(-TorsoW / 2, -TorsoH, TorsoW, TorsoH + 2, 13f, 13f, 10f, 10f);
        t.Part(body, Palette.Orange, new PartStyle { HighlightAt = new(0.3f, 0.3f), HighlightSize = new(0.18f, 0.12f) });
        var c = t.Canvas;
        // Hoodie pocket and drawstrings: thin navy lines inside the shape.
        c.Stroke(VectorPath.Line(new Vector2(-9, -8), new Vector2(-6, -2), new Vector2(8, -2), new Vector2(11, -8)), 2.2f, Palette.Navy, 0.8f);
        c.Stroke(VectorPath.Line(new Vector2(1, -TorsoH + 6), new Vector2(1, -TorsoH + 14)), 2.2f, Palette.Cream);
        c.Stroke(VectorPath.Line(new Vector2(9, -TorsoH + 6), new Vector2(9.5f, -TorsoH + 13)), 2.2f, Palette.Cream);
    }

    // Shoe outline in the shoe's own frame (x toward the toe, y down the shin), see Leg.
    private static readonly Vector2[] ShoeCorners = [new(-6f, -4f), new(13f, -4f), new(13f, 7.5f), new(-6f, 7.5f)];

    /// <summary>Lowest point of the shoe of a leg hanging from the hip socket <paramref name="hip"/>.</summary>
    private static float SoleY(Vector2 hip, Bend b)
    {
        // Repeats the joint calculation in Leg; the two must stay the same, or grounded poses
        // float or sink.
        var knee = hip + Dir(b.Angle) * Thigh;
        float shinAngle = b.Angle - b.Bend2;
        var ankle = knee + Dir(shinAngle) * Shin;
        // Corners a little inside the rounded ones.
        return ShoeCorners.Max(v => ankle.Y + Rot(v * 0.9f, -shinAngle).Y);
    }

    /// <summary>
    /// Thigh and shin are laid end to end from the socket, and the shoe stays square to the shin.
    /// Far limbs are shaded darker to set them apart from the near ones.
    /// </summary>
    private static void Leg(Toon t, Vector2 hip, Bend b, bool back)
    {
        var knee = hip + Dir(b.Angle) * Thigh;
        float shinAngle = b.Angle - b.Bend2;
        var ankle = knee + Dir(shinAngle) * Shin;
        var pants = back ? Palette.Denim.Shade(0.18f) : Palette.Denim;
        t.Limb(LegWidth, pants, hip, knee, ankle);
        var c = t.Canvas;
        using (c.Push())
        {
            // Negated because canvas angles run clockwise while limb angles from straight down run
            // the other way. Afterwards y points along the shin and x toward the toe.
            c.Translate(ankle).RotateDegrees(-shinAngle);
            // Spans -6 to 13 across and -4 to 7.5 down, the rectangle held in ShoeCorners; SoleY
            // measures the foot from those corners, so resize both together.
            var shoe = new VectorPath().AddRoundedRect(-6f, -4f, 19f, 11.5f, 5f, 7f, 5.5f, 5f);
            t.Part(shoe, back ? Palette.White.Shade(0.15f) : Palette.White, new PartStyle { Highlight = false, ShadeDepth = 0.3f });
            c.Fill(VectorPath.RoundedRect(-6f, 4.5f, 19f, 3f, 1.5f), Palette.Red.Shade(back ? 0.15f : 0f));
        }
    }

    private static void Arm(Toon t, Vector2 shoulder, Bend b, bool back)
    {
        var elbow = shoulder + Dir(b.Angle) * UpperArm;
        // The forearm angle adds the bend. The running arm at 0 with a bend of 70 points its
        // forearm 70 degrees forward, the usual elbow.
        var hand = elbow + Dir(b.Angle + b.Bend2) * Forearm;
        var sleeve = back ? Palette.Orange.Shade(0.16f) : Palette.Orange;
        t.Limb(ArmWidth, sleeve, shoulder, elbow, hand);
        t.Part(VectorPath.Circle(hand.X, hand.Y, HandRadius), back ? Palette.Skin.Shade(0.14f) : Palette.Skin, new PartStyle { Highlight = false });
    }

    /// <summary>
    /// Samples a wavy centre line, widens it to both sides and closes the two edges into one
    /// outline.
    /// </summary>
    private static void Scarf(Toon t, Vector2 root, Pose p)
    {
        // A ribbon that streams away from the neck, tapering to a forked end; the wave travels along it.
        const int n = 8;
        float len = 30f * p.ScarfLength;
        // Measured from the right and clockwise, unlike the limb angles, so Dir cannot be used
        // here.
        var dir = new Vector2(MathF.Cos(p.ScarfAngle * MathF.PI / 180f), MathF.Sin(p.ScarfAngle * MathF.PI / 180f));
        var side = new Vector2(-dir.Y, dir.X);
        var centre = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)(n - 1);
            // The sideways swing is scaled by u: zero at the neck, which keeps the root attached,
            // and up to 5 pixels at the tip.
            centre[i] = root + dir * (len * u) + side * (MathF.Sin(u * 4.5f - p.ScarfWave * 2.2f) * 5f * u);
        }
        var left = new List<Vector2>();
        var right = new List<Vector2>();
        for (int i = 0; i < n; i++)
        {
            // The direction at a point comes from its two neighbours; at the ends the index is
            // clamped, so the point itself stands in for the missing one.
            var tangent = Vector2.Normalize(centre[Math.Min(n - 1, i + 1)] - centre[Math.Max(0, i - 1)]);
            var normal = new Vector2(-tangent.Y, tangent.X);
            // Half the width, falling from 6.5 at the neck to 5 at the tip.
            float half = 6.5f - 1.5f * i / (n - 1f);
            left.Add(centre[i] + normal * half);
            right.Add(centre[i] - normal * half);
        }
        var endDir = Vector2.Normalize(centre[^1] - centre[^2]);
        var notch = centre[^1] - endDir * 5f;
        // The points run down the left edge, around the fork and back up the right edge. That
        // order keeps the outline from crossing itself. The tips reach 3 pixels past the end and
        // the notch cuts 5 back, a fork 8 deep.
        var outline = new List<Vector2>(left);
        outline.Add(left[^1] + endDir * 3f);
        outline.Add(notch);
        outline.Add(right[^1] + endDir * 3f);
        for (int i = n - 1; i >= 0; i--) outline.Add(right[i]);
        t.Part(VectorPath.RoundedPolygon(2f, outline.ToArray()), Palette.Red.Shade(0.1f), PartStyle.NoHighlight);
    }

    /// <summary>
    /// Works around the centre of the head, with the facing side at positive x; the caller has
    /// already moved and turned the canvas.
    /// </summary>
    private static void Head(Toon t, Pose p)
    {
        var c = t.Canvas;
        // Hair tufts peeking out behind the cap.
        var hair = new VectorPath().AddRoundedPolygon(3f,
            new Vector2(-34, -6), new Vector2(-44, -2), new Vector2(-36, 4), new Vector2(-44, 10), new Vector2(-32, 13), new Vector2(-24, 0));
        t.Part(hair, Palette.Hair, PartStyle.NoHighlight);

        t.Part(VectorPath.Ellipse(0, 0, HeadRx, HeadRy), Palette.Skin,
            new PartStyle { ShadeDepth = 0.2f, HighlightAt = new(0.7f, 0.45f), HighlightSize = new(0.07f, 0.05f), HighlightOpacity = 0.5f });
        // Ear at the back of the head.
        t.Part(VectorPath.Ellipse(-21, 7, 5, 6.5f), Palette.Skin.Shade(0.05f), new PartStyle { Line = 2.2f, Highlight = false });

        // The cap must come before the face: its rim and visor reach down to the height of the
        // brows and the tops of the eyes, and would cover them.
        Cap(t);
        Face(t, p);
    }

    /// <summary>
    /// Draws relative to the head's centre and sets no transform itself, so it serves both the head
    /// and the loose piece.
    /// </summary>
    private static void Cap(Toon t)
    {
        var c = t.Canvas;
        var dome = new VectorPath();
        dome.MoveTo(-35, -4).CubicTo(-37, -30, -14, -40, 4, -39).CubicTo(24, -38, 36, -26, 34, -10)
            .CubicTo(14, -16, -12, -14, -35, -4).Close();
        t.Part(dome, Palette.Red, new PartStyle { HighlightAt = new(0.38f, 0.25f), HighlightSize = new(0.2f, 0.12f), ShadeDepth = 0.3f });
        // The visor sits in front of the dome's rim and sticks out in the facing direction.
        var visor = new VectorPath();
        visor.MoveTo(10, -14).CubicTo(26, -21, 44, -18, 51, -9).CubicTo(46, -3, 28, -5, 9, -7).Close();
        t.Part(visor, Palette.Red.Shade(0.1f), PartStyle.NoHighlight);
        // Button on top and the hero's star.
        t.Part(VectorPath.Ellipse(2, -39, 5, 3), Palette.Red.Shade(0.1f), PartStyle.NoHighlight);
        c.Fill(VectorPath.Star(4, -26, 6.5f, 3f, 5, 0, 0.8f), Palette.Cream);
    }

    private static void Face(Toon t, Pose p)
    {
        var c = t.Canvas;
        // Rosy cheeks.
        c.FillSoft(VectorPath.Ellipse(27, 12, 6, 4), Palette.Heart, 2f, 0.35f);
        c.FillSoft(VectorPath.Ellipse(-3, 13, 6, 4), Palette.Heart, 2f, 0.3f);

        // The far eye is a little smaller and both sit right of centre, turning the face to the
        // side. Eye tells them apart by x, with 15 as the dividing line.
        Eye(t, new Vector2(6, 0), 8.5f, 11.5f, p);
        Eye(t, new Vector2(24, 0), 7.5f, 11f, p);
        Brow(t, new Vector2(6, -15), p.Brows, false);
        Brow(t, new Vector2(24, -15), p.Brows, true);
        MouthShape(t, new Vector2(18, 17), p.Mouth);
    }

    /// <summary>
    /// Blink, happy and squeezed eyes are a single stroke and return early. The remaining kinds
    /// share the white, pupil and glints below.
    /// </summary>
    private static void Eye(Toon t, Vector2 at, float rx, float ry, Pose p)
    {
        var c = t.Canvas;
        var line = new PartStyle { Line = 2.2f, Shade = 0f, Highlight = false };
        switch (p.Eyes)
        {
            case Eyes.Blink:
                // Angles between 0 and pi give the lower half of the circle, so a closed lid sags;
                // the happy eye uses the upper half and arches.
                c.Stroke(new VectorPath().ArcTo(at + new Vector2(0, 1), rx * 0.9f, MathF.PI * 0.15f, MathF.PI * 0.85f), 3f, Palette.Navy);
                return;
            case Eyes.Happy:
                c.Stroke(new VectorPath().ArcTo(at + new Vector2(0, 4), rx * 0.9f, MathF.PI * 1.15f, MathF.PI * 1.85f), 3.2f, Palette.Navy);
                return;
            case Eyes.Squeeze:
            {
                // "><" squeezed shut.
                float k = at.X < 15 ? 1f : -1f;
                // With k = 1 the point faces right and with k = -1 left, so the two eyes point at
                // each other.
                c.Stroke(VectorPath.Line(at + new Vector2(-5 * k, -6), at + new Vector2(4 * k, 0), at + new Vector2(-5 * k, 6)), 3.2f, Palette.Navy);
                return;
            }
        }
        float wide = p.Eyes == Eyes.Wide ? 1.12f : 1f;
        t.Part(VectorPath.Ellipse(at.X, at.Y, rx * wide, ry * wide), Palette.White, line);
        // Wide eyes get a larger white and a smaller pupil. The near pupil's half-width falls from
        // 5.27 to 4.25, as it is taken from the unwidened rx.
        float pr = p.Eyes == Eyes.Wide ? 0.5f : 0.62f;
        var pc = at + p.Look;
        using (c.ClipTo(VectorPath.Ellipse(at.X, at.Y, rx * wide, ry * wide)))
        {
            c.Fill(VectorPath.Ellipse(pc.X, pc.Y, rx * pr, ry * pr), Palette.Navy);
            c.Fill(VectorPath.Circle(pc.X - rx * 0.2f, pc.Y - ry * 0.25f, rx * 0.24f), Palette.White);
            c.Fill(VectorPath.Circle(pc.X + rx * 0.18f, pc.Y + ry * 0.2f, rx * 0.1f), Palette.White, 0.8f);
            if (p.Eyes == Eyes.Focused)
            {
                // A lid over the top third: determined.
                c.Fill(VectorPath.Rect(at.X - rx - 2, at.Y - ry - 2, rx * 2 + 4, ry * 0.75f + 2), Palette.Skin.Shade(0.06f));
                c.Stroke(VectorPath.Line(new Vector2(at.X - rx, at.Y - ry * 0.25f), new Vector2(at.X + rx, at.Y - ry * 0.3f)), 2.6f, Palette.Navy);
            }
        }
    }

    private static void Brow(Toon t, Vector2 at, Brows b, bool outer)
    {
        if (b == Brows.None) return;
        // Tilt lowers the right end of the stroke and raises the left by the same amount.
        // Determined brows thus drop 3.5 at the ends that face each other, making a V; worried
        // ones rise 3 there. Raised brows stay level and are only lifted.
        float tilt = b switch { Brows.Determined => outer ? -3.5f : 3.5f, Brows.Worried => outer ? 3f : -3f, _ => 0f };
        float lift = b == Brows.Raised ? -3f : 0f;
        t.Canvas.Stroke(VectorPath.Line(at + new Vector2(-5, -tilt + lift), at + new Vector2(5, tilt + lift)), 3.2f, Palette.Navy);
    }

    /// <summary>
    /// Offsets are taken from the mouth's middle. A value without a case draws nothing.
    /// </summary>
    private static void MouthShape(Toon t, Vector2 at, Mouth m)
    {
        var c = t.Canvas;
        switch (m)
        {
            case Mouth.Smile:
                c.Stroke(new VectorPath().ArcTo(at + new Vector2(0, -4), 6.5f, MathF.PI * 0.2f, MathF.PI * 0.8f), 2.8f, Palette.Navy);
                break;
            case Mouth.Grin:
            {
                var shape = new VectorPath();
                shape.MoveTo(at.X - 8, at.Y - 3).CubicTo(at.X - 6, at.Y + 9, at.X + 6, at.Y + 9, at.X + 8, at.Y - 3).Close();
                t.Part(shape, Palette.Navy.Mix(Palette.Red, 0.35f), new PartStyle { Line = 1.5f, Shade = 0f, Highlight = false });
                // The tongue's ellipse reaches below the lip curve, so it is clipped to the mouth.
                using (c.ClipTo(shape))
                    c.Fill(VectorPath.Ellipse(at.X + 1, at.Y + 6, 5, 3.5f), Palette.Heart);
                break;
            }
            case Mouth.Open:
                t.Part(VectorPath.Ellipse(at.X, at.Y + 1, 5, 6), Palette.Navy.Mix(Palette.Red, 0.35f), new PartStyle { Line = 1.5f, Shade = 0f, Highlight = false });
                break;
            case Mouth.Oh:
                t.Part(VectorPath.Ellipse(at.X, at.Y + 1, 3.5f, 4.5f), Palette.Navy.Mix(Palette.Red, 0.35f), new PartStyle { Line = 1.5f, Shade = 0f, Highlight = false });
                break;
            case Mouth.Wavy:
                c.Stroke(VectorPath.Line(at + new Vector2(-8, 2), at + new Vector2(-4, -1), at + new Vector2(0, 2), at + new Vector2(4, -1), at + new Vector2(8, 2)), 2.6f, Palette.Navy);
                break;
            case Mouth.Flat:
                c.Stroke(VectorPath.Line(at + new Vector2(-5, 0), at + new Vector2(5, -1)), 2.8f, Palette.Navy);
                break;
        }
    }
}
