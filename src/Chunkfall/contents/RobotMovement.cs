using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Player;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// Walks a robot along the platform it stands on: towards the character when the character is on the same
/// platform (or at the same height), back home otherwise, and turns it to face where it goes or the character.
/// The robot's position is set directly, not through its body.
/// </summary>
public class RobotMovement : Behaviour
{
    public float speed;
    /// <summary>The robot may walk towards the character.</summary>
    public bool shouldMove = true;
    /// <summary>Chase only when the character stands on the very collider the robot stands on.</summary>
    public bool moveOnlyOnSamePlatform = true;
    /// <summary>Chase whenever the character is within 1 unit of the robot's height.</summary>
    public bool moveIfInSameHeight;
    /// <summary>Layers of the ground ray.</summary>
    public int groundMask;
    public AudioSource? movementSound;

    [NonSerializedState] public PlayerController? player;
    /// <summary>The robot moved this frame.</summary>
    [NonSerializedState] public bool isMoving;
    /// <summary>Held by the kind component while it attacks: the robot stands still.</summary>
    [NonSerializedState] public bool stopForShooting;
    [NonSerializedState] public RobotTemplate? template;
    [NonSerializedState] public SpriteRenderer? sprite;
    /// <summary>The robot's box, for the foot of the ground ray.</summary>
    [NonSerializedState] public WorldRect bounds;
    /// <summary>Last ground collider found under the robot; never cleared.</summary>
    [NonSerializedState] public Collider2D? platform;
    [NonSerializedState] public Rigidbody2D? rigidBody;
    private float boundsSkinWidth = 0.1f;
    /// <summary>Home x: where the robot returns when it does not chase.</summary>
    [NonSerializedState] public float startXPosition;
    private float skinWidth = 0.1f;
    [NonSerializedState] public float movementSoundVol;
    [NonSerializedState] public Routine? fadeSoundCor;
    // The movement sound fades in and out at every start and stop of a walk: one tween, restarted.
    private readonly Actions.Tween soundFade = new();
    /// <summary>When not 0, an x the robot walks to first.</summary>
    [NonSerializedState] public float startMovementX;

    // A fade-out is started once, not restarted every frame (a restarted fade would never reach 0).
    private bool fadingOut;

    public override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        rigidBody = GetComponent<Rigidbody2D>();
        template = GetComponent<RobotTemplate>();
        player = Runtime.FindWithTag(Tags.Player)?.GetComponent<PlayerController>();
        startXPosition = Transform.Position.X;
        var size = sprite?.DrawnSize ?? Vector2.Zero;
        var scale = Transform.LocalScale;
        // The sprite canvas is twice the body; the box is the body less a skin all round.
        var boxSize = new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y)) * 0.5f - new Vector2(boundsSkinWidth * 2f);
        bounds = WorldRect.FromCenter(Transform.Position2, Vector2.Max(Vector2.Zero, boxSize * 0.5f));
        movementSoundVol = movementSound?.Volume ?? 0f;
    }

    public void setStartMovement(float x) => startMovementX = x;

    public override void Update()
    {
        if (template != null && !template.isUpdating) return;
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        float x = position.X;

        var half = new Vector2(bounds.Width, bounds.Height) * 0.5f;
        bounds = WorldRect.FromCenter(new Vector2(x, position.Y), half);
        var hit = Physics2D.Raycast(new Vector2(x, bounds.MinY + skinWidth), -Vector2.UnitY, 0.5f, groundMask);
        if (hit) platform = hit.Collider;

        float target = targetX(x, position.Y);

        isMoving = false;
        if (!player.Exists()) return;
        if (!player!.isUpdatingInput)
        {
            fadeSoundOut();
            return;
        }

        float dir = MathEx.Sign(target - x);
        if (MathF.Abs(target - x) > 0.02f && !stopForShooting)
        {
            Transform.Position = position + new Vector3(dir * speed * dt, 0f, 0f);
            isMoving = true;
            if (movementSound != null && (!movementSound.IsPlaying || movementSound.Volume == 0f)) fadeSoundIn();
        }
        else
        {
            if (rigidBody != null) rigidBody.Velocity = new Vector2(0f, rigidBody.Velocity.Y);
            dir = MathEx.Sign(player!.Transform.Position.X - x);
            if (movementSound != null && movementSound.IsPlaying) fadeSoundOut();
        }

        float p = Transform.Parent != null && Transform.Parent.LossyScale.X < 0f ? -1f : 1f;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(p * dir * MathF.Abs(s.X), s.Y, s.Z);
    }

    private float targetX(float x, float y)
    {
        if (startMovementX != 0f)
        {
            float walkIn = startMovementX;
            if (MathF.Abs(walkIn - x) < 0.1f)
            {
                startMovementX = 0f;
                startXPosition = x;
            }
            return walkIn;
        }
        if (!player.Exists()) return startXPosition;
        var playerPosition = player!.Transform.Position;
        if (moveIfInSameHeight) return MathF.Abs(playerPosition.Y - y) < 1f ? playerPosition.X : startXPosition;
        var playerPlatform = player.currentPlatform;
        if (!shouldMove || !platform.Exists() || !playerPlatform.Exists()) return startXPosition;
        if (moveOnlyOnSamePlatform) return playerPlatform == platform ? playerPosition.X : startXPosition;
        return MathF.Abs(playerPlatform!.Transform.Position.Y - platform!.Transform.Position.Y) < 0.01f ? playerPosition.X : startXPosition;
    }

    private void fadeSoundIn()
    {
        if (movementSound == null) return;
        fadingOut = false;
        StopRoutine(fadeSoundCor);
        movementSound.Volume = 0f;
        fadeSoundCor = soundFade.soundFade(movementSound, movementSoundVol, 0.2f).Restart(this);
        movementSound.Play();
    }

    private void fadeSoundOut()
    {
        if (movementSound == null || fadingOut) return;
        fadingOut = true;
        StopRoutine(fadeSoundCor);
        fadeSoundCor = soundFade.soundFade(movementSound, 0f, 0.1f).Restart(this);
    }
}
