using System.Collections;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Player;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// The flamer: walks with its <see cref="RobotMovement"/>; when its timer has run out and the character is in
/// range it stops and blows a cone of flame forward. The flame grows to about 2.1 units; three rays along the
/// cone's middle and edges hurt the character only where they touch it.
/// </summary>
public class RobotFire : Behaviour, IRobotKind
{
    public float timeToBlowAgain;
    /// <summary>Length of one blow.</summary>
    public float timeBlowing;
    public Vector2 shootRange;
    /// <summary>The flame (a cone-shaped particle effect); kept burning out when the robot is destroyed.</summary>
    public ParticleSystem? fireParticle;
    public int playerLayer;
    public AudioSource? fireSound;
    [NonSerializedState] public float timeToShoot;
    [NonSerializedState] public float fireSoundVol;
    [NonSerializedState] public SpriteRenderer? sprite;
    /// <summary>Current flame length.</summary>
    [NonSerializedState] public float rayLenght;
    /// <summary>The flame hurts.</summary>
    [NonSerializedState] public bool isRaycasting;

    public const float maxFlame = 2.1f;
    public const float flameGrowth = 2.5f;
    public const float windUp = 0.2f;

    private RobotTemplate? template;
    private Animator? animator;
    private RobotMovement? movement;
    private PlayerController? player;

    public bool removesItself => true;

    public override void Start()
    {
        template = GetComponent<RobotTemplate>();
        animator = GetComponent<Animator>();
        movement = GetComponent<RobotMovement>();
        sprite = GetComponent<SpriteRenderer>();
        player = movement?.player ?? Runtime.FindWithTag(Tags.Player)?.GetComponent<PlayerController>();
        fireSoundVol = fireSound?.Volume ?? 0f;
        if (fireSound != null) fireSound.Volume = 0f;
    }

    public override void OnDisable() => StopAllRoutines();

    public override void Update()
    {
        if (template != null && !template.isUpdating) return;
        animator?.SetBool("Move", movement != null && movement.isMoving);
        if (!player.Exists() || !player!.isUpdatingInput) return;

        timeToShoot -= Time.DeltaTime;
        if (timeToShoot <= 0f && inRange(player.Transform.Position2))
        {
            timeToShoot = timeToBlowAgain;
            StartRoutine(blow());
        }
        if (rayLenght < maxFlame && isRaycasting) rayLenght += flameGrowth * Time.DeltaTime;
        if (isRaycasting) flame();
    }

    public bool inRange(Vector2 playerPosition)
    {
        var d = playerPosition - Transform.Position2;
        return MathF.Abs(d.X) < shootRange.X && MathF.Abs(d.Y) < shootRange.Y;
    }

    /// <summary>The flame's side: the robot's own facing (a mirrored chunk does not turn it).</summary>
    private float facing => MathEx.Sign(Transform.LocalScale.X);

    private Vector2 mouth => Transform.Position2 + new Vector2(0.1f * facing, 0.3f) * Transform.LocalScale.Y;

    private IEnumerator blow()
    {
        animator?.SetBool("Shoot", true);
        if (movement != null) movement.stopForShooting = true;
        rayLenght = 0f;
        yield return Wait.Seconds(windUp);
        isRaycasting = true;
        if (fireParticle != null)
        {
            fireParticle.EmissionEnabled = true;
            fireParticle.Play();
        }
        if (fireSound != null)
        {
            fireSound.Play();
            StartRoutine(Actions.soundFade(fireSound, fireSoundVol, 0.2f));
        }
        yield return Wait.Seconds(MathF.Max(0f, timeBlowing - windUp));
        if (fireParticle != null) fireParticle.EmissionEnabled = false;
        animator?.SetBool("Shoot", false);
        isRaycasting = false;
        if (movement != null) movement.stopForShooting = false;
        timeToShoot = timeToBlowAgain;
        if (fireSound != null)
        {
            yield return Actions.soundFade(fireSound, 0f, 0.4f);
            fireSound.Stop();
        }
    }

    /// <summary>Three rays along the flame: its middle and the two edges of its cone.</summary>
    private void flame()
    {
        float half = (fireParticle?.Shape.Angle ?? 0f) * MathF.PI / 180f * 0.5f;
        float baseAngle = facing > 0f ? 0f : -MathF.PI;
        var origin = mouth;
        for (int i = -1; i <= 1; i++)
        {
            float a = baseAngle - i * half;
            var hit = Physics2D.Raycast(origin, new Vector2(MathF.Cos(a), MathF.Sin(a)), rayLenght, playerLayer);
            if (!hit) continue;
            var pc = hit.Collider!.GameObject.GetComponentInParent<PlayerController>();
            if (pc != null) pc.hurtAndKillAction(1, hit.Point);
        }
    }

    /// <summary>Lobs one missile forward (for the robot's animations to call).</summary>
    public void blowFire()
    {
        var copy = FreeObjects.spawn("missile", new Vector3(mouth, 0f));
        if (copy == null) return;
        var missile = copy.GetComponent<Missile>();
        if (missile != null) missile.parent = GameObject;
        var body = copy.GetComponent<Rigidbody2D>();
        if (body != null) body.Velocity = new Vector2(4f * facing, 4f);
    }

    public IEnumerator? removeRobot(float wait) => destroy(wait);

    public IEnumerator destroy(float wait)
    {
        if (fireParticle != null) fireParticle.EmissionEnabled = false;
        yield return Wait.Seconds(wait);
        var keep = fireParticle.Exists() ? fireParticle!.GameObject : null;
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child != keep) GameObject.Destroy(child);
        }
        GameObject.Destroy(GameObject, 1f);
    }
}
