using System.Collections;
using Chunkfall.Engine.Core;
using Chunkfall.Tween;

namespace Chunkfall.Contents;

/// <summary>Removes a temporary object (a flying piece) after a while, optionally fading it out and spinning it meanwhile.</summary>
public class WaitAndRemove : Behaviour
{
    public float waitTime;
    public bool fade;
    public bool rotate;
    /// <summary>Degrees per second, drawn at start: ±(120…359).</summary>
    [NonSerializedState] public float angularVelocity;

    public override void Start()
    {
        StartRoutine(remove());
        angularVelocity = (Rng.Value < 0.5f ? -1f : 1f) * Rng.RangeInclusive(120, 359);
    }

    public override void Update()
    {
        if (rotate) Transform.LocalRotation += angularVelocity * Time.DeltaTime;
    }

    private IEnumerator remove()
    {
        yield return Wait.Seconds(waitTime);
        if (fade) yield return Actions.alphaTo(Transform, 0f, 0.4f);
        GameObject.Destroy(GameObject);
    }
}
