using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// A ball on a chain swinging from a pivot above the object: eased swings between two angles, fastest at the
/// bottom. Its whoosh is loudest at the bottom; its shadow on the ground below shrinks as the ball rises.
/// </summary>
public class WreckingBall : Behaviour
{
    public bool startRight;
    /// <summary>Degrees of arc per second (before easing).</summary>
    public float speed;
    /// <summary>Chain length: the pivot is this far above the object.</summary>
    public float radious;
    /// <summary>Total swing, degrees.</summary>
    public float angle;
    public int groundLayer;
    public GameObject? ball;
    public GameObject? shadow;
    /// <summary>The fixing at the pivot.</summary>
    public GameObject? wreckingBase;
    /// <summary>The chain, its origin at the pivot.</summary>
    public SpriteRenderer? chain;

    [NonSerializedState] public Vector2 centre;
    [NonSerializedState] public AudioSource? swingSound;
    [NonSerializedState] public float startShadowScale;
    /// <summary>Ends of the current swing, degrees (180 = straight down).</summary>
    [NonSerializedState] public float startAngle, endAngle;
    [NonSerializedState] public float currentTime;
    [NonSerializedState] public float originalSoundVolume;
    /// <summary>Flips at every end of a swing.</summary>
    [NonSerializedState] public float currentDirection = 1f;
    /// <summary>0 at the ends of a swing, 1 at the bottom.</summary>
    [NonSerializedState] public float currentSpeed;

    public const float shadowRay = 2f;

    public override void Start()
    {
        centre = Transform.Position2 + new Vector2(0f, radious);
        startShadowScale = shadow.Exists() ? shadow!.Transform.LocalScale.Y : 1f;
        currentDirection = 1f;
        float half = angle / 2f;
        startAngle = 180f + (startRight ? half : -half);
        endAngle = 180f + (startRight ? -half : half);
        swingSound = ball.Exists() ? ball!.GetComponent<AudioSource>() : null;
        originalSoundVolume = swingSound?.Volume ?? 0f;
        if (wreckingBase.Exists()) wreckingBase!.Transform.Position = new Vector3(centre + new Vector2(0f, 0.2f), wreckingBase.Transform.Position.Z);
        swing(0f);
    }

    public override void Update() => swing(Time.DeltaTime);

    private void swing(float dt)
    {
        currentTime += dt;
        float d = MathEx.DeltaAngle(startAngle, endAngle);
        float length = speed > 0f ? MathF.Abs(d) / speed : 0f;
        float e = Actions.easeInAndOut(length > 0f ? MathEx.Clamp01(currentTime / length) : 1f, 2f);
        float a = startAngle + d * e;
        currentSpeed = 1f - 2f * MathF.Abs(e - 0.5f);
        if (e >= 1f)
        {
            (startAngle, endAngle) = (endAngle, startAngle);
            currentTime = 0f;
            currentDirection = -currentDirection;
        }

        centre = Transform.Position2 + new Vector2(0f, radious);
        float rad = a * MathF.PI / 180f;
        var ballPos = centre + new Vector2(MathF.Sin(rad), MathF.Cos(rad)) * radious;
        if (ball.Exists()) ball!.Transform.Position = new Vector3(ballPos, ball.Transform.Position.Z);
        if (chain.Exists()) chain!.Transform.Rotation = -(a + 180f);

        if (swingSound != null)
        {
            float ec = MathEx.Clamp(e, 0.1f, 0.9f);
            swingSound.Volume = originalSoundVolume * (1f - 2f * MathF.Abs(0.5f - (ec - 0.1f) / 0.8f));
        }

        if (!shadow.Exists()) return;
        var st = shadow!.Transform;
        st.Position = new Vector3(ballPos.X, st.Position.Y, st.Position.Z);
        var hit = Physics2D.Raycast(ballPos, -Vector2.UnitY, shadowRay, groundLayer);
        if (hit)
        {
            float c = MathEx.Clamp(ballPos.Y - Transform.Position.Y, 0f, 2f);
            float s = (1f - 0.5f * c) * startShadowScale;
            st.LocalScale = new Vector3(s, s, 1f);
        }
        else st.LocalScale = new Vector3(0f, 0f, 1f);
    }
}
