namespace Chunkfall;

/// <summary>The game's physics layers (fixed by the content: scenes and ray masks refer to them by number).</summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Where an exploding robot's root goes: no longer harmful.</summary>
    public const int Dead = 1;
    public const int UI = 5;
    public const int Player = 8;
    /// <summary>Ground, platforms, walls, trampolines, and the boss head.</summary>
    public const int Ground = 9;
    /// <summary>The ship-level view frame, hit by rays only.</summary>
    public const int ViewEdge = 10;
    /// <summary>Harmful while touched (trigger-stay damage).</summary>
    public const int HarmTouch = 11;
    /// <summary>Harmful on entry; enemy shots.</summary>
    public const int HarmEntry = 12;
    /// <summary>Ignored by projectiles.</summary>
    public const int NoProjectile = 13;
    public const int Coins = 14;
    /// <summary>Markers and triggers: flags, tutorial triggers, spikes, boost nodes.</summary>
    public const int Triggers = 15;
    public const int MissileStop = 16;
    /// <summary>Stomp triggers tagged "Enemy": only ray-cast, collide with nothing.</summary>
    public const int EnemyHead = 17;

    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
}
