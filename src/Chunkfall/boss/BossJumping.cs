using System.Collections;
using Chunkfall.Contents;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Level;
using Chunkfall.Player;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Boss;

/// <summary>
/// The jumping attack, and the boss's knowledge of the arena's ground stretches. While enabled the boss jumps
/// <see cref="numberOfJumps"/> times towards the character (a floaty rise, a hard fall), hopping to the next
/// stretch when it stands near the edge of its own, and ends only at a moment that suits it. It also plays
/// the landing (sound, shake, dust) and keeps the ground shadow under the boss.
/// </summary>
public class BossJumping : Behaviour, IBossAttack, ICollisionEnter2D
{
    const float windUp = 0.66f;
    const float edgeMargin = 2f;
    const int maxExtraJumps = 3;
    const float hopApex = 2f;
    const float shadowRayLength = 2.5f, shadowProbe = 0.25f;

    public int numberOfJumps = 3;
    /// <summary>Seconds between jumps, counted only while the character's input is on.</summary>
    public float timeTojumpAgain = 1.2f;
    public GameObject? shadow;
    public ParticleSystem? landingSmoke1;
    public ParticleSystem? landingSmoke2;
    public Ranges? groundRanges;
    public Transform? centerOfScene;
    public AudioSource? landSound;
    public AudioSource? jumpSound;
    public float jumpNormalY = 5f;
    public float jumpNormalX = 2.5f;
    public float gravityScaleUp = 0.75f;
    public float gravityScaleDown = 2f;
    [NonSerializedState] public float normalJumpLandingOffset;
    [NonSerializedState] public float shadowStartYPosition;
    [NonSerializedState] public int currentJumpNum;
    [NonSerializedState] public float jumpAgain;
    public float minXJump = 2.5f;
    /// <summary>In the air after a jump (also set after the missile attack, whose fall this attack lands).</summary>
    [NonSerializedState] public bool jumped;
    [NonSerializedState] public Vector2 bottomCenterPos;
    [NonSerializedState] public Rigidbody2D? rigidBody;
    [NonSerializedState] public BoxCollider2D? colliderBody;
    [NonSerializedState] public Transform? player;
    [NonSerializedState] public BossTemplate? template;
    [NonSerializedState] public Animator? animator;
    [NonSerializedState] public int numOfExtraJumps;

    private PlayerController? character;
    private bool started;

    // The leap after the wind-up, kept: a jump allocates no routine.
    private readonly Later windUpEnd;

    public BossJumping() => windUpEnd = new Later(leap);

    /// <summary>The world's gravity along y (negative).</summary>
    private float g => Physics2D.Gravity.Y;

    public override void Start() => setUp();

    private void setUp()
    {
        if (started) return;
        started = true;
        template = GetComponent<BossTemplate>();
        rigidBody = GetComponent<Rigidbody2D>();
        colliderBody = GetComponent<BoxCollider2D>();
        animator = GetComponent<Animator>();
        player = template?.player ?? Runtime.FindWithTag(Tags.Player)?.Transform;
        character = player?.GameObject.GetComponent<PlayerController>();
        if (colliderBody != null) bottomCenterPos = new Vector2(0f, 2f * (colliderBody.Offset.Y - colliderBody.Size.Y / 2f));
        if (shadow != null) shadowStartYPosition = shadow.Transform.LocalPosition.Y;
        normalJumpLandingOffset = landingOffset(jumpNormalX, jumpNormalY, gravityScaleUp, gravityScaleDown, g);
    }

    /// <summary>Sideways length of a full normal jump: rise at <paramref name="up"/>, fall at <paramref name="down"/> × gravity.</summary>
    public static float landingOffset(float speedX, float speedY, float up, float down, float g)
    {
        float tUp = -speedY / (g * up);
        float h = speedY * 0.5f * tUp;
        float v = MathF.Sqrt(2f * MathF.Abs(g) * down * h);
        float tDown = MathF.Abs(v / (g * down));
        return speedX * (tUp + tDown);
    }

    public override void OnEnable()
    {
        setUp();
        numOfExtraJumps = 0;
        currentJumpNum = numberOfJumps;
        jumpAgain = timeTojumpAgain;
    }

    public override void Update()
    {
        updateShadow();
        if (rigidBody == null) return;
        animator?.SetFloat("VelocityY", rigidBody.Velocity.Y);
        if (!jumped && character.Exists() && character!.isUpdatingInput)
        {
            jumpAgain -= Time.DeltaTime;
            if (jumpAgain <= 0f)
            {
                if (currentJumpNum <= 0)
                {
                    if (canGoToNextSegment())
                    {
                        Enabled = false;
                        return;
                    }
                    numOfExtraJumps++;
                }
                else currentJumpNum--;
                jump();
                jumpAgain = timeTojumpAgain;
            }
        }
        if (jumped) rigidBody.GravityScale = rigidBody.Velocity.Y > 0f ? gravityScaleUp : gravityScaleDown;
    }

    /// <summary>+1 when the character is right of the boss (or, without a character, when the boss faces right).</summary>
    private float side() => player.Exists() ? MathEx.Sign(player!.Position.X - Transform.Position.X) : -MathEx.Sign(Transform.LocalScale.X);

    /// <summary>The attack may end unless the boss stands near its edge towards the character; best when it faces inwards.</summary>
    public bool canGoToNextSegment()
    {
        if (distanceToEdge() <= edgeMargin) return false;
        float x = Transform.Position.X, centre = centerOfScene.Exists() ? centerOfScene!.Position.X : 0f;
        float px = player.Exists() ? player!.Position.X : x;
        if (x > centre && px < x) return true;
        if (x < centre && px > x) return true;
        return numOfExtraJumps > maxExtraJumps;
    }

    /// <summary>Crouches, and leaps once the wind-up is over.</summary>
    public void jump()
    {
        animator?.SetBool("Jump", true);
        windUpEnd.after(this, windUp);
    }

    private void leap()
    {
        if (rigidBody == null) return;
        rigidBody.GravityScale *= 0.5f;
        float s = side();
        float x = Transform.Position.X;
        float e = getClossestEdge();
        int r = getCurrentRange();
        float c = MathF.Abs(e - x);
        if (c > minXJump || r < 0 || groundRanges == null)
        {
            // A normal jump, shortened so it lands no farther than the edge.
            float f = normalJumpLandingOffset > 0f ? MathF.Min(1f, c / normalJumpLandingOffset) : 1f;
            rigidBody.Velocity = new Vector2(s * jumpNormalX * f, jumpNormalY);
        }
        else
        {
            // Near the edge: hop onto the near end of the next stretch (an apex 2 units up).
            var stretches = groundRanges.globalRanges;
            int n = Math.Clamp(r + (int)s, 0, stretches.Length - 1);
            float target = s > 0f ? stretches[n].left : stretches[n].right;
            float gAbs = MathF.Abs(g);
            float u = MathF.Sqrt(2f * hopApex * gAbs * gravityScaleUp);
            float flight = u / (gAbs * gravityScaleUp) + u / (gAbs * gravityScaleDown);
            // Signed: a boss at the outer end facing out hops back onto its own stretch, not off the arena.
            rigidBody.Velocity = new Vector2((target - x) / flight, u);
        }
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(-s * MathF.Abs(scale.X), scale.Y, scale.Z);
        jumped = true;
        jumpSound?.Play();
    }

    /// <summary>The stretch the boss is over (probing its x − 0.5, x and x + 0.5 in turn), or −1.</summary>
    public int getCurrentRange()
    {
        var stretches = groundRanges?.globalRanges;
        if (stretches == null) return -1;
        float x = Transform.Position.X;
        for (int p = -1; p <= 1; p++)
        {
            float probe = x + 0.5f * p;
            for (int j = 0; j < stretches.Length; j++)
                if (stretches[j].left < probe && probe < stretches[j].right) return j;
        }
        return -1;
    }

    /// <summary>The x of the current stretch's end on the character's side (the boss's own x when over no stretch).</summary>
    public float getClossestEdge()
    {
        int r = getCurrentRange();
        if (r < 0 || groundRanges == null) return Transform.Position.X;
        var (left, right) = groundRanges.globalRanges[r];
        return side() > 0f ? right : left;
    }

    public float distanceToEdge() => MathF.Abs(getClossestEdge() - Transform.Position.X);

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!jumped || collision.GameObject.Layer != Layers.Ground) return;
        jumped = false;
        animator?.SetBool("Jump", false);
        landEffect();
    }

    public void landEffect()
    {
        landSound?.Play();
        CameraShake.Instance?.shake(0.4f, 3f, 0.3f);
        landingSmoke1?.Play();
        landingSmoke2?.Play();
        if (!player.Exists()) Enabled = false;
    }

    private void updateShadow()
    {
        if (shadow == null) return;
        int mask = template != null ? template.groundLayer : Layers.Mask(Layers.Ground);
        var st = shadow.Transform;
        var origin = Transform.Position2 + bottomCenterPos;
        for (int i = 0; i < 2; i++)
        {
            var hit = Physics2D.Raycast(origin + new Vector2(i == 0 ? -shadowProbe : shadowProbe, 0f), -Vector2.UnitY, shadowRayLength, mask);
            if (!hit)
            {
                st.LocalScale = Vector3.Zero;
                continue;
            }
            float a = MathEx.Angle(hit.Normal, Vector2.UnitY);
            st.Rotation = MathF.Atan2(hit.Normal.Y, hit.Normal.X) > MathF.PI / 2f ? a : -a;
            float c = MathEx.Clamp(hit.Distance, 0f, 2f) / 2f;
            st.LocalScale = new Vector3(1f - c, 1f - c, 1f - c);
            float sy = Transform.LocalScale.Y;
            st.LocalPosition = new Vector3(0f, shadowStartYPosition - (sy != 0f ? 2f * c / sy : 0f), st.LocalPosition.Z);
            return;
        }
    }

    public void resetComponent()
    {
        StopAllRoutines();
        jumped = false;
        animator?.SetBool("Jump", false);
        if (shadow != null)
        {
            shadow.Transform.LocalPosition = new Vector3(0f, shadowStartYPosition, shadow.Transform.LocalPosition.Z);
            shadow.Transform.LocalScale = Vector3.One;
        }
        landingSmoke1?.Clear();
        landingSmoke2?.Clear();
    }
}
