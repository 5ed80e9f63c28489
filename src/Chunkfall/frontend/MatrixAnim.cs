using Chunkfall.Engine.Core;
using Chunkfall.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Chunkfall.Frontend;

/// <summary>
/// A picture of popping tiles: one tile per set cell of a small mask, centred on the object, each growing
/// in and shrinking away in turn so the picture sweeps in a diagonal wave from the corner named by
/// <see cref="directionOfAnimation"/>. The mask is given as rows of text, top row first ('#' or 'X' = set),
/// since the generated art keeps no readable pixels once it is on the graphics card.
/// </summary>
public class MatrixAnim : Behaviour
{
    /// <summary>The mask, top row first; a cell is set where the row has '#' or 'X'.</summary>
    public string[] texture = Array.Empty<string>();
    /// <summary>The corner the wave starts from: (0, 0) bottom left, (1, 0) bottom right, (0, 1) top left…</summary>
    public Vector2 directionOfAnimation = new(0f, 1f);
    /// <summary>The tile (kept hidden itself).</summary>
    public GameObject? tile;

    [NonSerializedState] public float templateScaleY = 1f;
    [NonSerializedState] public int tileCount;

    private const float growTime = 0.4f;
    private readonly List<Transform> tiles = new();
    private readonly List<float> delays = new();
    private float clock, hold;
    private Vector3 full;

    public override void Start()
    {
        if (!tile.Exists() || texture.Length == 0) return;
        var scale = tile!.Transform.LocalScale;
        templateScaleY = scale.Y;
        var drawn = tile.GetComponent<SpriteRenderer>()?.DrawnSize ?? Vector2.One;
        var size = new Vector2(drawn.X * MathF.Abs(scale.X), drawn.Y * MathF.Abs(scale.Y));
        int height = texture.Length;
        int width = texture.Max(r => r.Length);
        hold = width * 0.1f + growTime;
        full = scale * 1.1f;
        var origin = new Vector2(-(width - 1) * size.X / 2f, -(height - 1) * size.Y / 2f);
        for (int row = 0; row < height; row++)
        {
            // Row 0 of the grid is the bottom of the picture.
            string line = texture[height - 1 - row];
            for (int col = 0; col < line.Length; col++)
            {
                if (line[col] != '#' && line[col] != 'X') continue;
                var copy = GameObject.Instantiate(tile, Transform);
                copy.Transform.LocalPosition = new Vector3(origin + new Vector2(col * size.X, row * size.Y), 0f);
                copy.Transform.LocalScale = Vector3.Zero;
                copy.SetActive(true);
                float delay = (MathF.Abs(col - directionOfAnimation.X * (width - 1)) * 0.1f
                               + MathF.Abs(row - directionOfAnimation.Y * (height - 1)) * 0.1f) * 0.5f;
                tiles.Add(copy.Transform);
                delays.Add(delay);
                tileCount++;
            }
        }
    }

    /// <summary>Every tile in one pass: grow 0.4 s, hold, shrink 0.4 s, hold, from its own delay on.</summary>
    public override void Update()
    {
        clock += Time.DeltaTime;
        float cycle = 2f * (growTime + hold);
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            if (!t.Exists()) continue;
            float local = clock - delays[i];
            float f;
            if (local <= 0f) f = 0f;
            else
            {
                float p = local % cycle;
                if (p < growTime) f = p / growTime;
                else if (p < growTime + hold) f = 1f;
                else if (p < 2f * growTime + hold) f = 1f - (p - growTime - hold) / growTime;
                else f = 0f;
            }
            t.LocalScale = new Vector3(full.X * f, full.Y * f, 1f);
        }
    }
}
