/*
 * Builds the boss used by the attack tests from code. The delegate `All` receives the boss object
 * and its world, adds the attack components and hands each the nodes, templates and timings it
 * works with. `Part` makes a drawn child of the boss, and `Beam` extends such a part with a
 * trigger box and child nodes. All attacks end up disabled, so a test enables the one it wants and
 * watches `Enabled` to see it finish.
 */
using Chunkfall.Boss;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Level;
using Chunkfall.Tests.Contents;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Boss;

/// <summary>
/// The real attacks on the test boss, in the level's order (jumping, laser, missiles, balls), saved disabled,
/// with the parts they work with: a ground shadow, two eye beams with their caps and sparks, aiming lines and
/// eye glows, the crown, the hovering point 5 above the middle stretch, mark and missile templates, belly
/// doors and a ball template. A main camera frames the arena (x −8.9 … 8.9).
/// </summary>
static class BossAttacks
{
    public static readonly Action<GameObject, BossWorld> All = (b, w) =>
    {
        var cam = ContentsWorld.Node("Main Camera", 0f, 3f);
        cam.Tag = Camera.MainCameraTag;
        // Half the view's height: 5 × 16/9 gives the 8.9 to each side, and around y 3 the view
        // spans −2 to 8.
        cam.AddComponent<Camera>().OrthographicSize = 5f;
        // Shared by all worlds, so each new arena replaces it; this relies on the assembly running
        // its tests one at a time.
        CanvasUI.cam = cam.GetComponent<Camera>();
        var bx = b.Transform.Position.X;
        var pic = ContentsWorld.Picture("part", 0.5f, 0.5f, new Vector2(0.5f));

        var jumping = b.AddComponent<BossJumping>();
        jumping.groundRanges = w.ranges;
        jumping.centerOfScene = ContentsWorld.Node("Centre", 0f, 0f).Transform;
        jumping.shadow = ContentsWorld.Node("Shadow", bx, 0.05f, b.Transform);

        var laser = b.AddComponent<BossLaser>();
        // One shot takes 1 + 2 + 3 = 6 s, so two take the 12 s the laser test measures, with the
        // aim moving only at about 1–2 s and 7–8 s.
        laser.shotCount = 2; laser.timeColled = 1f; laser.timeTargeting = 2f; laser.timeActive = 3f;
        laser.laser1 = Beam("Laser1", b, bx - 0.15f, 2.6f, pic);
        laser.laser2 = Beam("Laser2", b, bx + 0.15f, 2.6f, pic);
        laser.redEye1 = Part("RedEye1", b, bx - 0.15f, 2.6f, pic);
        laser.redEye2 = Part("RedEye2", b, bx + 0.15f, 2.6f, pic);
        laser.preLaserLight1 = Part("PreLaserLight1", b, bx - 0.15f, 2.6f, pic, sliced: true);
        laser.preLaserLight2 = Part("PreLaserLight2", b, bx + 0.15f, 2.6f, pic, sliced: true);

        var missiles = b.AddComponent<BossMissiles>();
        missiles.groundRanges = w.ranges;
        missiles.shootPositionNode = ContentsWorld.Node("ShootPosition", 0f, 5f).Transform;
        missiles.crown = ContentsWorld.Node("Crown", bx, 3.2f, b.Transform).Transform;
        // Parked far below the view. A test finds leftover marks by names starting with this one,
        // so keep the two in step.
        missiles.redTarget = ContentsWorld.Node("TargetMark", 0f, -40f);
        missiles.redTarget.AddComponent<SpriteRenderer>().Sprite = pic;
        var missile = ContentsWorld.Node("BossMissile", 0f, -45f);
        missile.Layer = Layers.HarmEntry;
        missile.AddComponent<MissileBoss>();
        missile.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var mc = missile.AddComponent<CircleCollider2D>();
        mc.IsTrigger = true;
        mc.Radius = 0.1f;
        missile.SetActive(false);
        missiles.missilePref = missile;
        // Reuses the jump's shadow, so the jumping block has to run first.
        missiles.shade = jumping.shadow;

        var balls = b.AddComponent<BossMovingBalls>();
        balls.leftDoor = ContentsWorld.Node("LeftDoor", bx - 0.2f, 1f, b.Transform);
        balls.rightDoor = ContentsWorld.Node("RightDoor", bx + 0.2f, 1f, b.Transform);
        var ball = ContentsWorld.Node("BallTemplate", bx, 1f, b.Transform);
        var ballBody = ball.AddComponent<Rigidbody2D>();
        ballBody.FreezeRotation = true;
        var rolling = ContentsWorld.Node("ball", bx, 1f, ball.Transform);
        rolling.Layer = Layers.NoProjectile;
        rolling.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var moving = ball.AddComponent<MovingBall>();
        moving.ball = rolling;
        // The rolling test expects full speed after speed / 4 seconds, here 1 s.
        moving.speed = 4f;
        balls.ballPref = ball;

        // Runs last, once every field is set. A new attack must join this list, or it would start
        // without being asked.
        foreach (var c in new Behaviour[] { jumping, laser, missiles, balls }) c.Enabled = false;
    };

    static SpriteRenderer Part(string name, GameObject boss, float x, float y, Sprite pic, bool sliced = false)
    {
        var r = ContentsWorld.Node(name, x, y, boss.Transform).AddComponent<SpriteRenderer>();
        r.Sprite = pic;
        // Only a starting size for a beam: the laser tests read `Size.X` as its length, 20 when it
        // hits nothing.
        if (sliced) { r.DrawMode = SpriteDrawMode.Sliced; r.Size = new Vector2(1f, 0.05f); }
        return r;
    }

    static SpriteRenderer Beam(string name, GameObject boss, float x, float y, Sprite pic)
    {
        var beam = Part(name, boss, x, y, pic, sliced: true);
        beam.GameObject.Layer = Layers.HarmTouch;
        var box = beam.GameObject.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.01f, 0.1f);
        ContentsWorld.Node("End", x, y, beam.Transform);
        ContentsWorld.Node("Sparks", x, y, beam.Transform).AddComponent<ParticleSystem>();
        return beam;
    }
}
