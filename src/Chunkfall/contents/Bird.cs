using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Level;
using Microsoft.Xna.Framework;

namespace Chunkfall.Contents;

/// <summary>
/// A flying enemy that crosses the view once. It waits just outside the view (a warning sign at the screen
/// edge shows where) for <see cref="timeToStartMoving"/>, cries twice, flies straight across (bobbing and
/// tilting with <see cref="upDownMovement"/>) and is gone one unit past the far edge. Landed on, it sprays one
/// silver and one gold coin and bursts into feathers. Its sprite is drawn facing left.
/// </summary>
public class Bird : Behaviour, IPoolWarmUp
{
    public float speed;
    public bool upDownMovement;
    public ParticleSystem? piecesParticle1, piecesParticle2;
    public AudioSource? soundStart, soundDestroy;
    /// <summary>+1 flies right, −1 flies left; set by whoever makes the bird, before its first frame.</summary>
    [NonSerializedState] public float direction = 1f;
    [NonSerializedState] public CanvasUI? canvas;
    public float timeToStartMoving = 0.8f;
    [NonSerializedState] public float yPos;
    [NonSerializedState] public Vector2 previosPos;
    [NonSerializedState] public bool destroyed;

    /// <summary>Makes a bird from <paramref name="template"/> half a unit outside the view on the side it comes from, at <paramref name="height"/>.</summary>
    public static Bird? spawn(GameObject template, float height, float direction)
    {
        var view = CanvasUI.bounds;
        var at = new Vector3(view.Center.X - direction * (view.Width / 2f + 0.5f), height, 0f);
        var copy = Pool.SpawnInactive(template, at);
        var bird = copy.GetComponent<Bird>();
        if (bird != null) bird.direction = direction;
        copy.SetActive(true);
        return bird;
    }

    public override void Start()
    {
        FreeObjects.moveUnderFreeNodes(Transform);
        canvas = Runtime.FindWithTag(Tags.Canvas)?.GetComponent<CanvasUI>();
        canvas?.showWarningSign(Transform.Position2 + new Vector2(0f, 0.2f), true, timeToStartMoving);
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(-MathF.Abs(s.X) * direction, s.Y, s.Z);
        yPos = Transform.Position.Y;
        previosPos = Transform.Position2;
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        var view = CanvasUI.bounds;
        var p = Transform.Position;
        if (timeToStartMoving > 0f)
        {
            timeToStartMoving -= dt;
            if (timeToStartMoving <= 0f) crying.Restart(this);
            // Waiting: kept just outside the (moving) view on its side.
            float side = p.X > view.Center.X ? 1f : -1f;
            Transform.Position = new Vector3(view.Center.X + side * (view.Width / 2f + 0.5f), p.Y, p.Z);
            previosPos = Transform.Position2;
            return;
        }
        p.X += direction * speed * dt;
        if (upDownMovement)
        {
            p.Y = yPos + MathF.Sin(10f * Time.GameTime) * 0.05f;
            Transform.Position = p;
            var moved = Transform.Position2 - previosPos;
            float angle = MathF.Atan2(moved.Y, moved.X) * MathEx.Rad2Deg;
            Transform.Rotation = direction < 0f ? angle + 180f : angle;
            previosPos = Transform.Position2;
        }
        else Transform.Position = p;

        if ((direction > 0f && p.X > view.MaxX + 1f) || (direction < 0f && p.X < view.MinX - 1f)) GameObject.Destroy(GameObject);
    }

    // A pooled bird crosses again and again: its cry runs on a kept body made with it.
    private readonly Cry crying;

    public Bird()
    {
        crying = new Cry(this);
        crying.Prepare(this);
    }

    /// <summary>Its cry twice, back to back.</summary>
    private sealed class Cry(Bird bird) : RoutineBody
    {
        public override bool MoveNext()
        {
            var sound = bird.soundStart;
            if (sound == null) return false;
            sound.Play();
            return Step == 0 && Yield(Wait.Seconds(sound.ClipLength), 1);
        }
    }

    /// <summary>A burst of feathers of each kind made ready: a bird is stomped once per crossing.</summary>
    public void warmUpPools()
    {
        if (piecesParticle1.Exists()) PoolWarmUp.ready(piecesParticle1!.GameObject, 1);
        if (piecesParticle2.Exists()) PoolWarmUp.ready(piecesParticle2!.GameObject, 1);
    }

    /// <summary>Stomped: coins, feathers and its cry; it flies on unseen until its sound is over.</summary>
    public void destroy()
    {
        if (destroyed) return;
        destroyed = true;
        soundDestroy?.Play();
        var p = Transform.Position2;
        Coin.sprayCoins(1, 1, p, 5, 60, false);
        addPieces(piecesParticle1, p);
        addPieces(piecesParticle2, p);
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Enabled = false;
        var own = GetComponent<Collider2D>();
        if (own != null) own.Enabled = false;
        GameObject.Destroy(GameObject, soundDestroy?.ClipLength ?? 0f);
    }

    private static void addPieces(ParticleSystem? template, Vector2 at)
    {
        if (!template.Exists()) return;
        var copy = Pool.Spawn(template!.GameObject, new Vector3(at, 0f));
        var burst = copy.GetComponent<ParticleSystem>()!;
        burst.Play();
        GameObject.Destroy(copy, burst.MaxStartLifetime);
    }
}
