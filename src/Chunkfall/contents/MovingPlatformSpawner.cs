using Chunkfall.Engine.Core;

namespace Chunkfall.Contents;

/// <summary>
/// Sends one moving platform down a path each time the floor switch on the same object is pressed; the switch
/// stays down while that platform exists and springs back once it is gone.
/// </summary>
public class MovingPlatformSpawner : Behaviour, IPrepareAhead
{
    /// <summary>The platform it sends is copied, with its body, while the level loads.</summary>
    public void PrepareWhileLoading()
    {
        if (movingPlatformPref.Exists()) Chunkfall.Level.PoolWarmUp.ready(movingPlatformPref!, 1, prepare: true);
    }

    /// <summary>Hidden template: a mover with its platform, placed where spawned copies start.</summary>
    public GameObject? movingPlatformPref;
    /// <summary>The copy travelling now, if any.</summary>
    [NonSerializedState] public GameObject? activePlatform;
    /// <summary>The switch on the same object.</summary>
    [NonSerializedState] public ISwitchNode? switchNode;
    /// <summary>The template mover's speed, kept before the template's own speed is set to 0.</summary>
    [NonSerializedState] public float platformSpeed;

    public override void Start()
    {
        switchNode = GetComponent<ISwitchNode>();
        if (movingPlatformPref == null) return;
        movingPlatformPref.SetActive(false);
        var mover = movingPlatformPref.GetComponent<MovingNode>();
        if (mover != null)
        {
            platformSpeed = mover.speed;
            mover.speed = 0f;
        }
    }

    /// <summary>Sends a copy of the template from where the template sits.</summary>
    public void spawnPlatform()
    {
        if (!movingPlatformPref.Exists()) return;
        var copy = Pool.Spawn(movingPlatformPref!, movingPlatformPref!.Transform.Position, movingPlatformPref.Transform.Parent);
        var mover = copy.GetComponent<MovingNode>();
        if (mover != null) mover.speed = platformSpeed;
        activePlatform = copy;
    }

    public override void Update()
    {
        if (!activePlatform.Exists()) switchNode?.turnOffOn(true, 0f);
    }

    public override void LateUpdate()
    {
        // Re-showing the chunk re-activates its children, the template among them.
        if (movingPlatformPref.Exists() && movingPlatformPref!.ActiveSelf) movingPlatformPref.SetActive(false);
    }
}
