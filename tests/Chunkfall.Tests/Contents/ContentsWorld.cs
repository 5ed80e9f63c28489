using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Particles;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Player;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Contents;

/// <summary>Counts the copies of a resource template ("Explosion", "explosion") that a test world made.</summary>
sealed class SpawnMark : Behaviour
{
    public string kind = "";
}

/// <summary>
/// A headless level for the platform contents: runtime, physics (gravity −9.81), animation, particles and a
/// silent mixer; the resources "Explosion", "explosion", "coinGold" and "coinSilver" are small marked objects. Frames are 1/64 s
/// (exact in binary, so times add up exactly).
/// </summary>
sealed class ContentsWorld
{
    public const float Dt = 1f / 64f;

    public readonly Runtime rt;
    public readonly PhysicsWorld physics;

    public ContentsWorld()
    {
        rt = new Runtime();
        rt.CreateScene("level", 2);
        physics = PhysicsWorld.Install(rt);
        physics.Gravity = new Vector2(0f, -9.81f);
        // As in the levels: stomp heads touch nothing, shots and hurt boxes do not meet.
        for (int l = 0; l < 32; l++) physics.SetLayerCollision(Layers.EnemyHead, l, false);
        physics.SetLayerCollision(Layers.HarmEntry, Layers.HarmTouch, false);
        physics.SetLayerCollision(Layers.HarmEntry, Layers.HarmEntry, false);
        AnimationSystem.Install(rt);
        rt.AddSystem(new ParticleSystemManager());
        rt.AddSystem(AudioSystem.CreateSilent());
        foreach (var name in new[] { "Explosion", "explosion", "coinGold", "coinSilver" })
        {
            string kind = name;
            rt.Resources.Register(kind, scene =>
            {
                var o = GameObject.CreateIn(scene, kind);
                o.AddComponent<SpawnMark>().kind = kind;
                return o;
            });
        }
    }

    public int Spawned(string kind) => rt.FindAll<SpawnMark>().Count(m => m.kind == kind);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) rt.Step(Dt);
    }

    /// <summary>Runs whole frames for <paramref name="seconds"/> (rounded to frames).</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>Runs frames until the condition holds; the game time it took, or −1 when it did not within the limit.</summary>
    public float Until(Func<bool> condition, float limit = 20f)
    {
        float start = rt.Time.Time;
        for (int i = 0; i < (int)(limit / Dt); i++)
        {
            rt.Step(Dt);
            if (condition()) return rt.Time.Time - start;
        }
        return -1f;
    }

    public static GameObject Node(string name, float x, float y, Transform? parent = null)
    {
        var o = parent == null ? new GameObject(name) : new GameObject(name, parent);
        o.Transform.Position = new Vector3(x, y, 0f);
        return o;
    }

    /// <summary>A static box of ground (layer 9) centred at (x, y).</summary>
    public static BoxCollider2D Ground(string name, float x, float y, float width, float height = 1f)
    {
        var o = Node(name, x, y);
        o.Layer = Layers.Ground;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, height);
        return box;
    }

    /// <summary>
    /// The character as the contents see it: tagged "Player" on layer 8, with its controller's script switched
    /// off so the test sets its position, platform and flags.
    /// </summary>
    public static PlayerController Player(float x, float y)
    {
        var o = new GameObject("Player");
        o.SetActive(false);
        o.Tag = Tags.Player;
        o.Layer = Layers.Player;
        o.Transform.Position = new Vector3(x, y, 0f);
        var pc = o.AddComponent<PlayerController>();
        pc.Enabled = false;
        o.SetActive(true);
        pc.isUpdatingInput = true;
        return pc;
    }

    public static GameObject FreeNodes()
    {
        var o = new GameObject("FreeNodes");
        o.Tag = Tags.FreeNodes;
        return o;
    }

    public static Sprite Picture(string name, float width, float height, Vector2 pivot)
        => new(name, 0, new PixelRect(0, 0, (int)(width * 128), (int)(height * 128)), pivot, 128, default);

    public static AudioClip Clip(string name, float seconds, int rate = 8000)
        => new(name, new float[(int)(seconds * rate)], 1, rate);

    /// <summary>A controller whose states are silent clips of the given lengths; the first state is the default.</summary>
    public static AnimatorController Controller(string name, string[] bools, params (string state, float length)[] states)
    {
        var b = new AnimatorControllerBuilder(name);
        foreach (var p in bools) b.Bool(p);
        foreach (var (state, length) in states) b.State(state, new AnimationClipBuilder(state).Length(length).Build());
        return b.Build();
    }
}
