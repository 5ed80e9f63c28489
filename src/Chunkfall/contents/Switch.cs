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
        var press = presses.Free();
        (press.owner, press.enabled, press.delay) = (this, enabled, animationDelay);
        press.Restart(this);
        foreach (var laser in lasers ?? Array.Empty<LaserSmall?>())
            if (laser.Exists()) laser!.setActive(enabled);
        if (spawner != null && !enabled) spawner.spawnPlatform();
        if (enabled) return;
        buttonSound?.Play();
        if (timeDeactivated != 0f)
        {
            var back = springBacks.Free();
            back.owner = this;
            back.Restart(this);
        }
    }

    // Kept bodies: pressing makes no routine of its own. Presses may overlap (the state changes only at the
    // end of the animation, so calls made before then are not yet ignored): each runs on a body of its own.
    private readonly RoutineBodies<Press> presses = new();
    private readonly RoutineBodies<SpringBack> springBacks = new();

    // A spawner switch is asked to come back up every frame until its animation has ended: six presses overlap.
    public Switch()
    {
        presses.Prepare(this, 6);
        springBacks.Prepare(this, 1);
    }

    private sealed class Press : RoutineBody
    {
        public Switch owner = null!;
        public bool enabled;
        public float delay;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    if (delay > 0f) return Yield(Wait.Seconds(delay), 1);
                    goto case 1;
                case 1:
                    owner.show(1);
                    return Yield(Wait.Seconds(halfWayTime), 2);
                case 2:
                    owner.show(enabled ? 0 : 2);
                    owner.isActive = enabled;
                    return false;
            }
            return false;
        }
    }

    private sealed class SpringBack : RoutineBody
    {
        public Switch owner = null!;

        public override bool MoveNext()
        {
            if (Step == 0) return Yield(Wait.Seconds(owner.timeDeactivated), 1);
            owner.turnOffOn(true, springBackAnimationDelay);
            return false;
        }
    }

    private void show(int index)
    {
        if (sprite != null && textures != null && index < textures.Length) sprite.Sprite = textures[index];
    }
}
