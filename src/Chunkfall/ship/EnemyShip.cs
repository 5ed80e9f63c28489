using System.Collections;
using Chunkfall.Contents;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Level;
using Chunkfall.Tween;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>
/// Lives, the hit flash, the damaged sprite from half health and the destruction (coins, wreck pieces, an
/// explosion) of every enemy of the ship levels: ships, shootable asteroids, drill and cannon ships.
/// </summary>
public class EnemyShip : Behaviour, ITriggerEnter2D, ILaserEnd
{
    public int lifes = 1;
    public int goldCoins;
    /// <summary>A count when 1 or more, else the chance of one silver coin.</summary>
    public float silverCoins;
    public float destroyPiecesVelocity = 2f;
    public GameObject?[] destroyPieces = Array.Empty<GameObject?>();
    /// <summary>Wreck pieces as resource templates by name, used when <see cref="destroyPieces"/> is empty: every
    /// enemy then takes its pieces from the same pools, so a level's wrecks stop making copies once warmed.</summary>
    public string[] destroyPieceNames = Array.Empty<string>();
    public Sprite? hurtTexture;
    public SpriteMaterial hurtMaterial = SpriteMaterial.FlatWhite;
    public AudioSource? destroySound;
    public AudioSource? hitSound;
    /// <summary>The sound of its blast when it goes up in an "Explosion", instead of that template's own: ship
    /// levels have their own small and large blasts and breaking rocks. Unset, the explosion keeps its sound.</summary>
    public AudioClip? explosionClip;
    public GameObject? contactStar;
    [NonSerializedState] public int startLifes;
    [NonSerializedState] public SpriteMaterial defaultMaterial;
    [NonSerializedState] public SpriteRenderer? sprite;
    // Room for a ship's child pictures from the start: gathering them as it wakes would grow it.
    [NonSerializedState] public List<SpriteRenderer> childrenSprites = new(4);
    [NonSerializedState] public Routine? turnWhiteCorou;
    [NonSerializedState] public bool isDestroyed;

    // Restarted on every hit and every wreck, so a hit allocates nothing.
    private readonly Later whiteFlashEnd;
    private readonly Actions.Tween starGrowth = new();

    public EnemyShip() => whiteFlashEnd = new Later(paintDefault);

    // Lives are counted from the moment it exists: a hit before its first frame already counts against them.
    public override void Awake() => startLifes = lifes;

    /// <summary>The wreck pieces: the placed ones, else the named templates (looked up when the wreck flies, so a
    /// reused copy makes no array of them each life).</summary>
    private int pieceCount => destroyPieces.Length > 0 ? destroyPieces.Length : destroyPieceNames.Length;

    private GameObject? pieceTemplate(int i) => destroyPieces.Length > 0 ? destroyPieces[i] : Runtime.Resources.Load(destroyPieceNames[i]);

    public override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) defaultMaterial = sprite.Material;
        int o = GetComponent<Asteroid>() != null ? 0 : Rng.RangeInclusive(0, 9999);
        if (sprite != null) sprite.SortingOrder = o;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var r = Transform.GetChild(i).GameObject.GetComponent<SpriteRenderer>();
            if (r == null) continue;
            r.SortingOrder += o;
            childrenSprites.Add(r);
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        // Missile stoppers are cover, not shots.
        if (other.Layer != Layers.Player && other.Layer != Layers.MissileStop) hurtOrDestroy(1);
    }

    /// <summary>Loses <paramref name="amount"/> lives, or is destroyed (once) when that leaves none.</summary>
    public void hurtOrDestroy(int amount)
    {
        if (isDestroyed) return;
        if (lifes - amount > 0)
        {
            lifes -= amount;
            if (hurtTexture != null && sprite != null && startLifes / 2 >= lifes) sprite.Sprite = hurtTexture;
            turnWhite();
            hitSound?.Play();
            return;
        }
        isDestroyed = true;
        lifes = 0;
        Coin.sprayCoins(silverCount(silverCoins, Rng.Value), goldCoins, Transform.Position2, 2f, 360f, true);
        spawnPieces(destroyPiecesVelocity);
        if (destroySound != null)
        {
            if (sprite != null) sprite.Enabled = false;
            foreach (var r in childrenSprites) if (r.Exists()) r.Enabled = false;
            destroySound.Play();
            var parts = GameObject.Components;
            for (int i = 0; i < parts.Count; i++) if (parts[i] is Collider2D body) body.Enabled = false;
            GameObject.Destroy(GameObject, destroySound.ClipLength);
            if (contactStar.Exists())
            {
                var star = contactStar!;
                var r = star.GetComponent<SpriteRenderer>();
                if (r != null) r.Enabled = true;
                star.SetActive(true);
                float to = star.Transform.LocalScale.Y * Transform.LocalScale.Y * 0.5f;
                star.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f);
                starGrowth.scaleTo(star.Transform, to, 0.2f).Restart(this);
                GameObject.Destroy(star, 0.2f);
            }
        }
        else
        {
            var blast = FreeObjects.spawn("Explosion", Transform.Position);
            if (explosionClip != null && blast?.GetComponent<Explosion>()?.sound is { } boom) boom.Clip = explosionClip;
            GameObject.Destroy(GameObject, 0.05f);
        }
    }

    /// <summary>Silver coins of a destruction: the whole part of a count of 1 or more, else one with that chance.</summary>
    public static int silverCount(float silverCoins, float draw)
        => silverCoins >= 1f ? (int)silverCoins : draw < silverCoins ? 1 : 0;

    /// <summary>The hit flash: white (the sprite and its shown children) for 0.1 s; a new hit starts it again.</summary>
    public void turnWhite()
    {
        if (sprite != null) sprite.Material = hurtMaterial;
        foreach (var r in childrenSprites) if (r.Exists() && r.GameObject.ActiveSelf) r.Material = hurtMaterial;
        turnWhiteCorou = whiteFlashEnd.after(this, 0.1f);
    }

    private void paintDefault()
    {
        if (sprite != null) sprite.Material = defaultMaterial;
        foreach (var r in childrenSprites) if (r.Exists()) r.Material = defaultMaterial;
    }

    /// <summary>Wreck pieces fly out evenly round from a random start; a drifting wreck keeps the ship's way.</summary>
    public void spawnPieces(float velocityMulti)
    {
        int n = pieceCount;
        if (n == 0) return;
        int a = Rng.RangeInclusive(0, 359);
        var drift = Vector2.Zero;
        var drill = GetComponent<DrillShip>();
        var cannon = GetComponent<CannonShip>();
        if (drill != null && drill.direction == null) drift = new Vector2(-drill.speed / 5f, 0f);
        else if (cannon != null) drift = new Vector2(-cannon.speed / 5f, 0f);
        var freeNodes = Runtime.FindWithTag(Tags.FreeNodes)?.Transform;
        for (int i = 0; i < n; i++)
        {
            var template = pieceTemplate(i);
            if (template == null) continue;
            float theta = (i * (360 / n) + a) * MathF.PI / 180f;
            var piece = Pool.Spawn(template, Transform.Position, freeNodes);
            float r = Rng.Range(0.3f, 1f);
            var body = piece.GetComponent<Rigidbody2D>();
            if (body == null) continue;
            body.Velocity = new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * velocityMulti * r + drift;
            body.AngularVelocity = Rng.RangeInclusive(-360, 359);
        }
    }
}
