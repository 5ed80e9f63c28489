using Chunkfall.Engine.Core;
using Microsoft.Xna.Framework;

namespace Chunkfall.Boss;

/// <summary>The ring of stars circling the dizzy boss's head: a flattened circle whose far side is drawn smaller.</summary>
public class BossStars : Behaviour, IPrepareAhead
{
    public int count = 4;
    /// <summary>Radians per second.</summary>
    public float speed = 0.2f;
    public float circleSize = 0.8f;
    /// <summary>Vertical squash of the circle.</summary>
    public float yMulti = 0.3f;
    /// <summary>The star template, a child of the ring.</summary>
    public Transform? nodePref;
    [NonSerializedState] public Vector2 startScale;
    [NonSerializedState] public (Transform star, float angle)[] nodesAndInfo = Array.Empty<(Transform, float)>();

    // The ring shows at the boss's first hit: its stars are copied while the level loads (the boss prepares the
    // hidden ring then), not at that hit.
    public void PrepareWhileLoading() => makeStars();

    public override void Start()
    {
        if (nodePref == null) return;
        if (nodesAndInfo.Length == 0) makeStars();
        nodePref.GameObject.SetActive(false);
        place(0f);
    }

    private void makeStars()
    {
        if (nodePref == null) return;
        startScale = new Vector2(nodePref.LocalScale.X, nodePref.LocalScale.Y);
        nodesAndInfo = new (Transform, float)[Math.Max(0, count)];
        for (int i = 0; i < nodesAndInfo.Length; i++)
        {
            var star = GameObject.Instantiate(nodePref.GameObject, Transform);
            star.Transform.LocalScale = nodePref.LocalScale;
            nodesAndInfo[i] = (star.Transform, 2f * MathF.PI * i / nodesAndInfo.Length);
        }
    }

    public override void Update() => place(Time.DeltaTime);

    private void place(float dt)
    {
        for (int i = 0; i < nodesAndInfo.Length; i++)
        {
            var (star, a) = nodesAndInfo[i];
            if (!star.Exists()) continue;
            star.LocalPosition = new Vector3(MathF.Sin(a) * circleSize, MathF.Cos(a) * circleSize * yMulti, star.LocalPosition.Z);
            float f = 0.6f + 0.4f * (1f - (MathF.Cos(a) + 1f) / 2f);
            star.LocalScale = new Vector3(startScale.X * f, startScale.Y * f, 1f);
            nodesAndInfo[i].angle = a + speed * dt;
        }
    }
}
