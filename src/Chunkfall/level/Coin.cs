using System.Collections;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Level;

/// <summary>
/// A coin (physics layer 14). Placed coins bob in place; sprayed coins fly off, fall, bounce on trampolines,
/// ride slowly moving platforms and blink out after a few seconds; in ship levels they slow down and drift
/// left out of the view. The collector counts the coin on the HUD, then calls <see cref="playSoundAndDestroy"/>.
/// </summary>
public class Coin : Behaviour, ICollisionEnter2D
{
    /// <summary>The coin does not bob; its rising holder switches it on.</summary>
    public bool moveUpAndActive;
    public bool isGold;
    /// <summary>Blinks out after a few seconds (sprayed coins).</summary>
    public bool shouldExpire;
    /// <summary>The coin's picture, on a child object.</summary>
    public SpriteRenderer? sprite;
    public GameObject? shadow;
    /// <summary>Layers the ground ray hits.</summary>
    public int groundLayer;
    /// <summary>Moves physically: falls, lands and rides platforms (sprayed coins).</summary>
    public bool isActive;
    /// <summary>Looked up on first use.</summary>
    [NonSerializedState] public Collider2D? colliderBody;
    [NonSerializedState] public Rigidbody2D? rigidBody;
    /// <summary>Belongs to a ship level.</summary>
    public bool scene2;
    /// <summary>Where the ground under the coin was last frame; (100, 100) for none yet.</summary>
    [NonSerializedState] public Vector2 previousPlatformPos = noPlatform;

    private static readonly Vector2 noPlatform = new(100f, 100f);

    /// <summary>Length of the ground ray.</summary>
    private const float groundRay = 0.2f;
    /// <summary>A ground step per frame below this is ridden along; a bigger one (a change of platform) is not.</summary>
    private const float rideStep = 0.05f;
    private const float lifeBeforeBlinking = 5f;
    private const int blinks = 6;
    private const float halfBlink = 0.25f;
    private const float bobHeight = 0.05f;
    private const float halfBob = 0.5f;
    private const float trampolineBoost = 5f;
    private const float shipDrag = 0.75f;
    private const float shipDrift = 1f;
    private const float shipViewMargin = 0.5f;

    private bool collected;

    public override void Awake() => rigidBody = GetComponent<Rigidbody2D>();

    public override void Start()
    {
        if (!isActive || scene2)
        {
            if (shadow != null) shadow.SetActive(false);
            // Up and down about the resting place, linear, for the coin's whole life in one routine.
            if (!isActive && !moveUpAndActive && !scene2 && sprite.Exists())
                bobbing.set(sprite!.Transform, new Vector2(0f, bobHeight), new Vector2(0f, -bobHeight), halfBob, Actions.TimingMode.Linear).Restart(this);
        }
        else
        {
            if (rigidBody.Exists()) rigidBody!.GravityScale = 1f;
            if (shouldExpire) expiring.Restart(this);
        }
    }

    // A sprayed coin comes from the pool: its routines are restarted in every life, not made again.
    private readonly Actions.MoveBetween bobbing = new();
    private readonly ExpireRoutine expiring;

    public Coin() { expiring = new ExpireRoutine(this); }

    /// <summary>After 5 s the coin blinks six times (alpha 0.3 and back, 0.25 s each way), then goes.</summary>
    private sealed class ExpireRoutine(Coin coin) : RoutineBody
    {
        private readonly Actions.Tween fade = new();
        private int blink;

        protected override void OnRestart() => blink = 0;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0: return Yield(Wait.Seconds(lifeBeforeBlinking), 1);
                case 1:
                    if (blink == blinks) { GameObject.Destroy(coin.GameObject); return false; }
                    blink++;
                    if (coin.sprite.Exists()) return Yield(fade.alphaTo(coin.sprite!.Transform, 0.3f, halfBlink), 2);
                    return Yield(Wait.Seconds(2f * halfBlink), 1);
                case 2: return Yield(fade.alphaTo(coin.sprite!.Transform, 1f, halfBlink), 1);
            }
            return false;
        }
    }

    public override void Update()
    {
        if (isActive && sprite.Exists() && sprite!.Enabled) followGround();
        if (scene2) updateShipLevel();
    }

    /// <summary>Rides the ground under the coin, shows the shadow over ground, drops out below the view.</summary>
    private void followGround()
    {
        var hit = Physics2D.Raycast(Transform.Position2, new Vector2(0f, -1f), groundRay, groundLayer);
        bool grounded = hit.Collider != null;
        if (grounded)
        {
            var g = hit.Collider!.Transform.Position2;
            if (previousPlatformPos == noPlatform) previousPlatformPos = g;
            var d = g - previousPlatformPos;
            if (d.Length() < rideStep)
            {
                var p = Transform.Position;
                Transform.Position = new Vector3(p.X + d.X, p.Y + d.Y, p.Z);
            }
            previousPlatformPos = g;
        }
        if (shadow.Exists() && shadow!.ActiveSelf != grounded) shadow.SetActive(grounded);

        if (Transform.Position.Y <= CanvasUI.bounds.MinY) enableCollider(false);
    }

    private void updateShipLevel()
    {
        if (rigidBody.Exists())
        {
            var v = rigidBody!.Velocity;
            v -= v * shipDrag * Time.DeltaTime;
            if (MathF.Abs(v.Y) < 0.1f) v = Vector2.Zero;
            rigidBody.Velocity = v;
            if (v.Length() < 1f)
            {
                var p = Transform.Position;
                Transform.Position = new Vector3(p.X - shipDrift * Time.DeltaTime, p.Y, p.Z);
            }
        }

        var view = CanvasUI.bounds;
        var pos = Transform.Position;
        if (pos.Y > view.MaxY - shipViewMargin) Transform.Position = new Vector3(pos.X, view.MaxY - shipViewMargin, pos.Z);
        else if (pos.Y < view.MinY + shipViewMargin) Transform.Position = new Vector3(pos.X, view.MinY + shipViewMargin, pos.Z);
        if (pos.X < view.MinX - 1f) GameObject.Destroy(GameObject);
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.Tag != Tags.Trampoline) return;
        if (rigidBody.Exists()) rigidBody!.Velocity += new Vector2(0f, trampolineBoost);
        collision.GameObject.GetComponent<AudioSource>()?.Play();
    }

    // ------------------------------------------------------------------ operations

    /// <summary>
    /// Sprays <paramref name="silver"/> silver then <paramref name="gold"/> gold coins from a world point with
    /// launch speed <paramref name="amount"/> (times a random 0.5–1), fanned over <paramref name="angleRange"/>
    /// degrees around straight up starting at its left edge; in ship levels each starts from a random angle.
    /// </summary>
    public static void sprayCoins(int silver, int gold, Vector2 position, float amount, float angleRange, bool scene2)
    {
        silver = Math.Max(0, silver);
        gold = Math.Max(0, gold);
        int n = silver + gold;
        if (n == 0) return;
        var rt = Runtime.Current;
        var freeNodes = rt.FindWithTag(Tags.FreeNodes)?.Transform;

        for (int i = 0; i < n; i++)
        {
            float step = angleRange / n * i;
            float angle = scene2 ? Rng.RangeInclusive(0, 359) - step : angleRange / 2f + 90f - step;
            var template = rt.Resources.Load(i < silver ? "coinSilver" : "coinGold");
            if (template == null) continue;
            var o = Pool.Spawn(template, new Vector3(position, 0f), freeNodes);
            // A ship level does not end while a sprayed coin can still be caught.
            if (scene2) rt.FindWithTag(Tags.SceneManager)?.GetComponent<Chunkfall.Ship.SceneManager2>()?.addActiveObject(o);
            var coin = o.GetComponent<Coin>();
            if (coin != null)
            {
                coin.enableCollider(true);
                coin.shouldExpire = true;
                coin.isActive = true;
                coin.scene2 = scene2;
            }
            var body = o.GetComponent<Rigidbody2D>();
            if (body != null)
            {
                float rad = angle * MathF.PI / 180f;
                body.Velocity = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * amount * Rng.Range(0.5f, 1f);
            }
        }
    }

    /// <summary>The pick-up sound plays; the coin disappears at once and is removed when the sound has finished.</summary>
    public void playSoundAndDestroy()
    {
        if (collected) return;
        collected = true;
        var sound = GetComponent<AudioSource>();
        sound?.Play();
        if (sprite.Exists()) sprite!.Enabled = false;
        enableCollider(false);
        if (shadow.Exists()) shadow!.SetActive(false);
        GameObject.Destroy(GameObject, sound?.ClipLength ?? 0f);
    }

    /// <summary>The coin starts to fall.</summary>
    public void setActive()
    {
        if (rigidBody.Exists()) rigidBody!.GravityScale = 1f;
    }

    public void enableCollider(bool enable)
    {
        colliderBody ??= GetComponent<Collider2D>();
        if (colliderBody.Exists()) colliderBody!.Enabled = enable;
    }
}
