using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Level;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Boss;

/// <summary>
/// A ball the boss spits out: it drops, rolls away from the boss with growing speed, hops over the end of a
/// ground stretch, and is removed two units beyond either edge of the view.
/// </summary>
public class MovingBall : Behaviour
{
    const float landingRay = 0.2f, landingGap = 0.02f;
    const float hopRay = 1.5f, hopWindUp = 0.2f, hopSpeed = 3f;
    const float offViewMargin = 2f;

    /// <summary>Top rolling speed, units/s.</summary>
    public float speed = 4f;
    /// <summary>The rolling child, with the circle collider.</summary>
    public GameObject? ball;
    public int groundLayer = Layers.Mask(Layers.Ground);
    public Renderer? exhaustParticle;
    public AudioSource? startSound;
    public AudioSource? exhaustSound;
    public AudioSource? jumpSound;
    [NonSerializedState] public float ballSpriteRadious;
    [NonSerializedState] public Animator? animator;
    [NonSerializedState] public Rigidbody2D? rigidBody;
    /// <summary>Landed and rolling.</summary>
    [NonSerializedState] public bool startMoving;
    /// <summary>Units/s².</summary>
    public float acceleration = 4f;
    [NonSerializedState] public float currentSpeed;
    /// <summary>In the air (a ball starts by falling).</summary>
    [NonSerializedState] public bool jumped = true;
    [NonSerializedState] public Routine? jumpCor;

    private float radius;

    // Kept from life to life: a pooled ball's next roll allocates no routine.
    private readonly Later exhaustStart;
    private readonly Hop hopping;

    public MovingBall()
    {
        exhaustStart = new Later(startExhaust);
        hopping = new Hop(this);
    }

    public override void Start()
    {
        animator = GetComponent<Animator>();
        rigidBody = GetComponent<Rigidbody2D>();
        var circle = ball?.GetComponent<CircleCollider2D>();
        radius = circle?.Radius ?? 0.25f;
        ballSpriteRadious = radius * Transform.LocalScale.Y;
        startSound?.Play();
        exhaustStart.after(this, 0.3f);
    }

    private void startExhaust()
    {
        if (exhaustParticle != null) exhaustParticle.SortingOrder = 10;
        exhaustSound?.Play();
    }

    public override void Update()
    {
        if (rigidBody == null) return;
        var centre = Transform.Position2;
        float s = MathEx.Sign(Transform.LocalScale.X);

        var land = Physics2D.Raycast(centre - new Vector2(0f, ballSpriteRadious + 0.01f), -Vector2.UnitY, landingRay, groundLayer);
        // A ball pressed into the ground by the solver starts its ray inside it (distance 0): landed too.
        if (jumped && jumpCor == null && land && land.Distance < landingGap)
        {
            startMoving = true;
            jumped = false;
        }

        if (startMoving)
        {
            currentSpeed = MathEx.Clamp(currentSpeed + acceleration * Time.DeltaTime, 0f, speed);
            rigidBody.Velocity = new Vector2(s * currentSpeed, rigidBody.Velocity.Y);
            if (ball != null)
                ball.Transform.Rotation += -180f * s * radius * currentSpeed * MathF.Abs(ball.Transform.LossyScale.Y) * Time.DeltaTime;
        }

        var view = CanvasUI.bounds;
        if (Transform.Position.X > view.MaxX + offViewMargin || Transform.Position.X < view.MinX - offViewMargin)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        var ahead = new Vector2(s, MathEx.Lerp(-1f, -0.6f, speed > 0f ? currentSpeed / speed : 0f));
        ahead.Normalize();
        var ground = Physics2D.Raycast(centre, ahead, hopRay, groundLayer);
        if (!ground && !jumped && jumpCor == null)
        {
            jumped = true;
            jumpCor = hopping.Restart(this);
        }
    }

    /// <summary>The hop over a stretch's end: a short crouch, then up.</summary>
    private sealed class Hop : RoutineBody
    {
        private readonly MovingBall ball;

        public Hop(MovingBall ball) => this.ball = ball;

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                ball.animator?.SetBool("Jump", true);
                return Yield(Wait.Seconds(hopWindUp), 1);
            }
            ball.animator?.SetBool("Jump", false);
            var body = ball.rigidBody;
            if (body != null) body.Velocity = new Vector2(body.Velocity.X, hopSpeed);
            ball.jumpSound?.Play();
            ball.jumpCor = null;
            return false;
        }
    }
}
