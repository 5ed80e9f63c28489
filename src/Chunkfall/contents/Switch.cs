using System.Collections;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Contents;

/// <summary>
/// A floor button the character presses by walking onto it: it switches its lasers off and, with a platform
/// spawner on the same object, sends a platform. It springs back after <see cref="timeDeactivated"/> seconds
/// (0 = stays down), or, for a spawner switch, once the platform is gone.
/// </summary>
public class Switch : Behaviour, ISwitchNode, ITriggerEnter2D
{
    /// <summary>Seconds until it springs back; 0 = stays pressed.</summary>
    public float timeDeactivated;
    public LaserSmall?[] lasers = Array.Empty<LaserSmall?>();
    /// <summary>0 up, 1 half-way, 2 pressed.</summary>
    public Sprite?[] textures = Array.Empty<Sprite?>();
    /// <summary>The switch is up.</summary>
    [NonSerializedState] public bool isActive = true;
    [NonSerializedState] public MovingPlatformSpawner? spawner;
    [NonSerializedState] public SpriteRenderer? sprite;
    [NonSerializedState] public AudioSource? buttonSound;

    public const float halfWayTime = 0.075f;
    public const float springBackAnimationDelay = 0.7f;

    public override void Start()
    {
        spawner = GetComponent<MovingPlatformSpawner>();
        sprite = GetComponent<SpriteRenderer>();
        buttonSound = GetComponent<AudioSource>();
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.Layer == Layers.Player && isActive) turnOffOn(false, 0f);
    }

    public void turnOffOn(bool enabled, float animationDelay)
    {
        if (enabled == isActive) return;
        StartRoutine(press(enabled, animationDelay));
        foreach (var laser in lasers ?? Array.Empty<LaserSmall?>())
            if (laser.Exists()) laser!.setActive(enabled);
        if (spawner != null && !enabled) spawner.spawnPlatform();
        if (enabled) return;
        buttonSound?.Play();
        if (timeDeactivated != 0f) StartRoutine(springBack());
    }

    // The state changes only at the end of the animation, so calls made before then are not yet ignored.
    private IEnumerator press(bool enabled, float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        show(1);
        yield return Wait.Seconds(halfWayTime);
        show(enabled ? 0 : 2);
        isActive = enabled;
    }

    private IEnumerator springBack()
    {
        yield return Wait.Seconds(timeDeactivated);
        turnOffOn(true, springBackAnimationDelay);
    }

    private void show(int index)
    {
        if (sprite != null && textures != null && index < textures.Length) sprite.Sprite = textures[index];
    }
}
