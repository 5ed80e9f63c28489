using Chunkfall.Engine.Core;

namespace Chunkfall.Contents;

/// <summary>A group of glass platforms that starts later by <see cref="delay"/> seconds than its members say.</summary>
public class ClosingPlatformParent : Behaviour
{
    public float delay;

    public override void Awake()
    {
        foreach (var child in Transform.Children)
        {
            var platform = child.GameObject.GetComponent<ClosingPlatform>();
            // A copy of a group that has already woken carries the added delay in its platforms.
            if (platform == null || platform.groupDelayAdded) continue;
            platform.delay += delay;
            platform.groupDelayAdded = true;
        }
    }
}
