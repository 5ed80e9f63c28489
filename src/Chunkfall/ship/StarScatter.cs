using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Microsoft.Xna.Framework;

namespace Chunkfall.Ship;

/// <summary>
/// Scatters <see cref="count"/> stars over a <see cref="size"/> rectangle centred on its object when it wakes:
/// one star picture, sized and tinted at random, the same every run (its own seeded draw, so the game's random
/// draws, and with them replays, are left alone).
/// </summary>
public class StarScatter : Behaviour
{
    public Sprite? sprite;
    public int count = 40;
    public Vector2 size = new(24f, 12f);
    public Vector2 scaleRange = new(0.4f, 1f);
    public Vector2 alphaRange = new(0.4f, 1f);
    /// <summary>Some stars take these tints.</summary>
    public ColorF[] tints = Array.Empty<ColorF>();
    public int sortingOrder;
    public int seed = 1;

    public override void Awake()
    {
        if (sprite == null) return;
        var random = new Random(seed);
        float next() => (float)random.NextDouble();
        for (int i = 0; i < count; i++)
        {
            var star = GameObject.CreateIn(GameObject.Scene!, "Star", Transform);
            star.Transform.LocalPosition = new Vector3((next() - 0.5f) * size.X, (next() - 0.5f) * size.Y, 0f);
            float s = MathEx.Lerp(scaleRange.X, scaleRange.Y, next() * next());
            star.Transform.LocalScale = new Vector3(s, s, 1f);
            var r = star.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = sortingOrder;
            var tint = tints.Length > 0 && next() < 0.3f ? tints[random.Next(tints.Length)] : ColorF.White;
            r.Color = tint with { A = MathEx.Lerp(alphaRange.X, alphaRange.Y, next()) };
        }
    }
}
