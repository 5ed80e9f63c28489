using System.Text.Json.Nodes;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Physics;

/// <summary>
/// A scene's physics set-up, stored under <c>scene.Settings["physics"]</c>. In a scene file:
/// <code>"settings": { "physics": { "gravity": [0, -9.81], "ignoreLayerCollisions": [[11, 11], [11, 12]] } }</code>
/// Register the reader with <c>loader.RegisterSettings("physics", PhysicsSettings.Read)</c>. A scene without it
/// keeps the world's current gravity and matrix.
/// </summary>
public sealed class PhysicsSettings
{
    public const float DefaultGravityY = -9.81f;

    public Vector2 Gravity = new(0, DefaultGravityY);
    /// <summary>Layer pairs that never touch; every other pair does.</summary>
    public List<(int A, int B)> IgnoredLayerPairs = new();

    public static PhysicsSettings Read(JsonNode node)
    {
        if (node is not JsonObject o) throw new FormatException("physics settings must be an object");
        var s = new PhysicsSettings();
        foreach (var (key, value) in o)
        {
            switch (key)
            {
                case "gravity":
                    if (value is not JsonArray g || g.Count != 2) throw new FormatException("gravity must be [x, y]");
                    s.Gravity = new Vector2(g[0]!.GetValue<float>(), g[1]!.GetValue<float>());
                    break;
                case "ignoreLayerCollisions":
                    if (value is not JsonArray pairs) throw new FormatException("ignoreLayerCollisions must be a list of [a, b] pairs");
                    foreach (var p in pairs)
                    {
                        if (p is not JsonArray ab || ab.Count != 2) throw new FormatException("ignoreLayerCollisions entries must be [a, b]");
                        int a = ab[0]!.GetValue<int>(), b = ab[1]!.GetValue<int>();
                        if (a is < 0 or > 31 || b is < 0 or > 31) throw new FormatException($"layer pair [{a}, {b}] is not in 0–31");
                        s.IgnoredLayerPairs.Add((a, b));
                    }
                    break;
                case "//": break;
                default: throw new FormatException($"unknown physics setting '{key}'");
            }
        }
        return s;
    }
}
