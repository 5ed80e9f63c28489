using System.Collections;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Boss;

/// <summary>
/// The ball attack: two doors on the boss's belly slide open, the boss spits out a number of rolling balls one
/// after another, the doors close, and the attack ends a second later.
/// </summary>
public class BossMovingBalls : Behaviour, IBossAttack
{
    /// <summary>Length of the spit animation; the ball comes out at its end.</summary>
    public const float spawnAnimation = 0.83f;

    public int numberOfBalls = 3;
    /// <summary>Seconds from one ball's spit to the next (at least the spit itself).</summary>
    public float timeBetweenSpawns = 1.5f;
    /// <summary>An inactive ball placed at the doors.</summary>
    public GameObject? ballPref;
    public GameObject? leftDoor;
    public GameObject? rightDoor;
    public AudioSource? openDoorsSound;
    [NonSerializedState] public Vector2 leftDoorStartPos;
    [NonSerializedState] public Vector2 rightDoorStartPos;
    [NonSerializedState] public Animator? animator;
    [NonSerializedState] public BossTemplate? template;
    public float timeToOpenDoor = 0.4f;

    private bool started;

    // Kept from attack to attack: the doors' slides allocate no routine.
    private readonly Actions.Tween leftSlide = new(), rightSlide = new();

    public override void Start() => setUp();

    private void setUp()
    {
        if (started) return;
        started = true;
        animator = GetComponent<Animator>();
        template = GetComponent<BossTemplate>();
        if (leftDoor != null) leftDoorStartPos = local(leftDoor);
        if (rightDoor != null) rightDoorStartPos = local(rightDoor);
        ballPref?.SetActive(false);
    }

    public override void OnEnable()
    {
        setUp();
        StartRoutine(spawnAndWait());
    }

    public IEnumerator spawnAndWait()
    {
        openCloseDoors(true);
        yield return Wait.Seconds(timeToOpenDoor);
        for (int i = 0; i < numberOfBalls; i++)
        {
            animator?.SetBool("SpawnBall", true);
            yield return Wait.Seconds(0.1f);
            animator?.SetBool("SpawnBall", false);
            yield return Wait.Seconds(spawnAnimation - 0.1f);
            spawnBall();
            if (i + 1 == numberOfBalls) openCloseDoors(false);
            yield return Wait.Seconds(timeBetweenSpawns - spawnAnimation);
        }
        yield return Wait.Seconds(1f);
        Enabled = false;
    }

    private void spawnBall()
    {
        if (ballPref == null) return;
        float s = MathEx.Sign(Transform.LocalScale.X);
        var free = template?.freeNodes ?? Runtime.FindWithTag(Tags.FreeNodes)?.Transform;
        var ball = Pool.SpawnInactive(ballPref, ballPref.Transform.Position, free);
        ball.Transform.LocalScale = new Vector3(-2f * s, 2f, 1f);
        ball.SetActive(true);
        var body = ball.GetComponent<Rigidbody2D>();
        if (body != null) body.Velocity += new Vector2(-s, 0f);
    }

    public void openCloseDoors(bool open)
    {
        var timing = open ? Actions.TimingMode.EaseIn : Actions.TimingMode.EaseOut;
        if (leftDoor != null)
        {
            var to = open ? local(leftDoor) + new Vector2(-0.3f, 0.1f) : leftDoorStartPos;
            leftSlide.moveToLocal(leftDoor.Transform, to, timeToOpenDoor, timing).Restart(this);
        }
        if (rightDoor != null)
        {
            var to = open ? local(rightDoor) + new Vector2(0.3f, 0f) : rightDoorStartPos;
            rightSlide.moveToLocal(rightDoor.Transform, to, timeToOpenDoor, timing).Restart(this);
        }
        if (openDoorsSound != null)
        {
            openDoorsSound.Pitch = open ? 0.9f : 0.7f;
            openDoorsSound.Play();
        }
    }

    private static Vector2 local(GameObject o) => new(o.Transform.LocalPosition.X, o.Transform.LocalPosition.Y);

    public void resetComponent()
    {
        StopAllRoutines();
        animator?.SetBool("SpawnBall", false);
    }
}
