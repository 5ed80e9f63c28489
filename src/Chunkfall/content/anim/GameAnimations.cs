using Chunkfall.Content.Art;
using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Rendering.Raster;

namespace Chunkfall.Content.Anim;

/// <summary>
/// The game's animation controllers, built in code from the art kit's sprites and put into the animation
/// library under the names the scene and template files use ("Animator": { "Controller": "Player" }).
/// Every clip animates only what the game's code leaves alone: sprites, tints and, where nothing else
/// moves them, the local scale and rotation of the animated object itself. Root positions and the facing
/// scale of actors belong to the game's code.
/// </summary>
public static partial class GameAnimations
{
    // Controller names, as scene and template files write them.
    public const string Player = "Player";
    public const string RobotNormal = "RobotNormal";
    public const string CoinGold = "Coin_Gold";
    public const string CoinSilver = "Coin_Silver";
    public const string Heart = "Heart";
    public const string PowerUpIconShield = "PowerUpIcon_Shield";
    public const string PowerUpIconRewind = "PowerUpIcon_Rewind";
    public const string CheckpointFlag = "CheckpointFlag";
    public const string FinishFlag = "FinishFlag";
    public const string Trampoline = "Trampoline";
    public const string Explosion = "Explosion";
    public const string ExplosionSmall = "ExplosionSmall";
    public const string Twinkle = "Twinkle";

    /// <summary>Every controller this class registers.</summary>
    public static IReadOnlyList<string> ControllerNames { get; } =
    [
        Player, RobotNormal, CoinGold, CoinSilver, Heart, PowerUpIconShield, PowerUpIconRewind,
        CheckpointFlag, FinishFlag, Trampoline, Explosion, ExplosionSmall, Twinkle,
        Boss, BossBall,
        RobotMini, RobotCannon, RobotMissile, RobotGunship, GlassPlatform, Bird, Umbrella,
        RobotDrill, RobotFire, ClockFace,
        PlayerShip, Muzzle,
    ];

    /// <summary>Builds every controller from <paramref name="atlas"/> and adds it to <paramref name="lib"/>.
    /// A sprite the atlas lacks is an error naming it.</summary>
    public static void Register(AnimationLibrary lib, Atlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        Register(lib, n => atlas.Sprites.TryGetValue(n, out var s) ? s : null);
        lib.BuildAll();
    }

    /// <summary>Adds every controller to <paramref name="lib"/>, each built from <paramref name="find"/>'s
    /// sprites when a scene first names it (so only the art of the scenes played is drawn).</summary>
    public static void Register(AnimationLibrary lib, Func<string, Sprite?> find)
    {
        ArgumentNullException.ThrowIfNull(lib);
        ArgumentNullException.ThrowIfNull(find);
        var art = new Art(find);
        lib.Add(Player, () => BuildPlayer(art));
        lib.Add(RobotNormal, () => BuildRobotNormal(art));
        lib.Add(CoinGold, () => BuildCoin(art, CoinGold, SpriteNames.CoinGold));
        lib.Add(CoinSilver, () => BuildCoin(art, CoinSilver, SpriteNames.CoinSilver));
        lib.Add(Heart, () => BuildHeart(art));
        lib.Add(BuildPowerUpIcon(PowerUpIconShield));
        lib.Add(BuildPowerUpIcon(PowerUpIconRewind));
        lib.Add(CheckpointFlag, () => BuildCheckpointFlag(art));
        lib.Add(FinishFlag, () => BuildFinishFlag(art));
        lib.Add(Trampoline, () => BuildTrampoline(art));
        lib.Add(Explosion, () => BuildExplosion(art, Explosion, 0.43f));
        lib.Add(ExplosionSmall, () => BuildExplosion(art, ExplosionSmall, 0.36f));
        lib.Add(BuildTwinkle());
        lib.Add(Boss, () => BuildBoss(art));
        lib.Add(BuildBossBall());
        RegisterRobotKinds(lib, art);
        RegisterHazards(lib, art);
        lib.Add(BuildPlayerShip());
        lib.Add(BuildMuzzle());
    }

    /// <summary>The sprite names each controller's clips show, found without drawing any art (the clips are
    /// built on stand-in sprites).</summary>
    public static IReadOnlyDictionary<string, IReadOnlyCollection<string>> SpriteNamesByController()
    {
        var lib = new AnimationLibrary();
        Register(lib, n => new Sprite(n, 0, new PixelRect(0, 0, 1, 1), new Microsoft.Xna.Framework.Vector2(0.5f, 0.5f), ArtKit.PixelsPerUnit, default));
        var result = new Dictionary<string, IReadOnlyCollection<string>>(StringComparer.Ordinal);
        foreach (var name in lib.ControllerNames.ToList())
        {
            var controller = lib.FindController(name)!;
            result[name] = controller.Layers.SelectMany(l => l.States).SelectMany(s => s.Clip?.SpriteTracks ?? [])
                .SelectMany(t => t.Keys).Select(k => k.Sprite.Name).Distinct().ToArray();
        }
        return result;
    }

    /// <summary>Sprite look-up that names what is missing.</summary>
    private sealed class Art(Func<string, Sprite?> find)
    {
        public Sprite this[string name] => find(name) ?? throw new ArgumentException($"the art kit has no sprite named '{name}'");

        public Sprite[] Frames(string prefix, int count)
        {
            var frames = new Sprite[count];
            for (int i = 0; i < count; i++) frames[i] = this[prefix + i];
            return frames;
        }
    }

    /// <summary>A clip of frames, one every 1/<paramref name="fps"/> s, on the animated object itself.</summary>
    private static AnimationClipBuilder Frames(string name, float fps, params Sprite[] frames)
        => new AnimationClipBuilder(name).Frames(fps, frames);

    /// <summary>Frames at uneven times: (time, sprite) pairs, lasting <paramref name="length"/> s.</summary>
    private static AnimationClipBuilder Timed(string name, float length, params (float time, Sprite sprite)[] keys)
    {
        var b = new AnimationClipBuilder(name).Length(length);
        foreach (var (t, s) in keys) b.SpriteAt("", t, s);
        return b;
    }
}
