using Chunkfall.Engine.Animation;
using Chunkfall.Engine.Audio;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Rendering.Raster;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.UI;
using Chunkfall.Level;
using Chunkfall.Player;
using Chunkfall.Progress;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Player;

/// <summary>
/// A small headless level for the character: physics, input, animation and UI systems, a main camera, a bare
/// HUD and a ground box whose top is at y = 0, plus the character built as the level template builds it
/// (body with gravity scale 1.5, box collider, shadow as its first child, sprite and animator child,
/// audio sources). Frames are 1/64 s (exact in floats, so waits end on predictable frames); physics steps are 0.02 s.
/// </summary>
sealed class PlayerWorld : IDisposable
{
    public const float dt = 1f / 64f;
    /// <summary>The character's box; a little narrower than half its drawn size so that the side ray reaches walls.</summary>
    public static readonly Vector2 boxSize = new(0.56f, 0.85f);
    public static readonly Vector2 drawnSize = new(1.2f, 1.7f);
    public static readonly int groundMask = Layers.Mask(Layers.Ground, Layers.EnemyHead);

    public readonly string folder = Path.Combine(Path.GetTempPath(), "chunkfall-player-" + Guid.NewGuid().ToString("N"));
    public readonly Runtime rt;
    public readonly ScriptedInput input = new();
    public Camera camera = null!;
    public CanvasUI hud = null!;
    public GameObject ground = null!;
    public PlayerController player = null!;
    public Rigidbody2D body = null!;
    public BoxCollider2D box = null!;
    public SpriteRenderer sprite = null!;
    public Animator animator = null!;
    public GameObject shadow = null!;
    public AudioSource jumpSound = null!, hurtSound = null!, deathSound = null!, landSound = null!, walljumpingSound = null!;

    public SceneManager1? chunks;
    /// <summary>Where the level's first checkpoint (the character's start) is.</summary>
    public Vector2 startPosition;

    /// <param name="withChunks">A chunk manager with the ground as chunk 0 and two chunks with a platform each above, the "FreeNodes" and "Confine" objects.</param>
    /// <param name="build">Adds level objects before anything wakes (the character is already there).</param>
    /// <param name="start">Where the character's centre starts; by default standing on the ground at x = 0.</param>
    public PlayerWorld(int level = 1, int lives = 3, Vector2? start = null, Action<PlayerWorld>? build = null, bool withChunks = false)
    {
        Directory.CreateDirectory(folder);
        rt = new Runtime();
        rt.MakeCurrent();
        var files = new FileStore(folder);
        rt.Services.Set(files);
        rt.Services.Set(new SettingsStore(files));
        SaveSystem.configure(files);
        SaveSystem.playerData.playerLifes = lives;
        var audio = AudioSystem.CreateSilent();
        rt.AddSystem(audio);
        rt.Services.Set(audio);
        InputSystem.Of(rt).AddSource(input);
        Display.Of(rt).Set(1280, 720, Display.DesktopDpi);
        PhysicsWorld.Install(rt);
        UiSystem.Install(rt);
        AnimationSystem.Install(rt);
        rt.CreateScene("level", level + 1);
        rt.BuildSuspended(() =>
        {
            var camObject = new GameObject("Main Camera") { Tag = Tags.MainCamera };
            camera = camObject.AddComponent<Camera>();
            camera.OrthographicSize = 5f;
            camObject.Transform.Position = new Vector3(0f, 2f, -10f);

            var canvas = UiObjects.CreateCanvas("HUD", new Vector2(1280, 720));
            canvas.GameObject.Tag = Tags.Canvas;
            hud = canvas.GameObject.AddComponent<CanvasUI>();
            hud.secondChanceMenu = UiObjects.Create("SecondChanceMenu", canvas.Transform);
            hud.secondChanceMenu.SetActive(false);
            hud.endGameMenu = UiObjects.Create("EndGameMenu", canvas.Transform);
            hud.endGameMenu.SetActive(false);

            ground = Box("Ground", new Vector2(0f, -0.5f), new Vector2(40f, 1f));
            if (withChunks)
            {
                var manager = new GameObject("Chunks") { Tag = Tags.SceneManager };
                var start = new GameObject("Chunk 0", manager.Transform);
                ground.Transform.SetParent(start.Transform);
                var next = new GameObject("Chunk 1", manager.Transform);
                next.Transform.Position = new Vector3(0f, 4f, 0f);
                Box("Platform", new Vector2(0f, 4f), new Vector2(4f, 0.4f)).Transform.SetParent(next.Transform);
                var top = new GameObject("Chunk 2", manager.Transform);
                top.Transform.Position = new Vector3(0f, 8f, 0f);
                Box("Platform", new Vector2(0f, 8f), new Vector2(4f, 0.4f)).Transform.SetParent(top.Transform);
                chunks = manager.AddComponent<SceneManager1>();
                new GameObject("FreeNodes") { Tag = Tags.FreeNodes };
                new GameObject("Confine") { Tag = Tags.Confine };
            }
            startPosition = start ?? new Vector2(0f, boxSize.Y / 2f + 0.01f);
            BuildCharacter(startPosition);
            build?.Invoke(this);
        });
    }

    void BuildCharacter(Vector2 at)
    {
        var p = new GameObject("Character") { Tag = Tags.Player, Layer = Layers.Player };
        p.Transform.Position = new Vector3(at, 0f);
        body = p.AddComponent<Rigidbody2D>();
        body.GravityScale = 1.5f;
        body.FreezeRotation = true;
        box = p.AddComponent<BoxCollider2D>();
        box.Size = boxSize;
        box.Friction = 0f;

        shadow = new GameObject("Shadow", p.Transform);
        shadow.Transform.LocalPosition = new Vector3(0f, -0.4f, 0f);
        shadow.AddComponent<SpriteRenderer>().Sprite = Picture("shadow", new Vector2(0.8f, 0.2f));

        var art = new GameObject("SpriteAndAnimator", p.Transform);
        sprite = art.AddComponent<SpriteRenderer>();
        sprite.Sprite = Picture("hero", drawnSize);
        animator = art.AddComponent<Animator>();
        animator.Controller = Controller();

        player = p.AddComponent<PlayerController>();
        player.groundLayer = groundMask;
        player.spriteAndAnimator = art;
        player.hurtTexture = Picture("hero_hurt", drawnSize);
        player.jumpSound = jumpSound = Sound(p, "jump");
        player.hurtSound = hurtSound = Sound(p, "hurt");
        player.deathSound = deathSound = Sound(p, "death");
        player.landSound = landSound = Sound(p, "land");
        player.walljumpingSound = walljumpingSound = Sound(p, "walljump");
    }

    /// <summary>The character's poses: only the parameters and the crouch state matter here.</summary>
    static AnimatorController Controller() => new AnimatorControllerBuilder("Character")
        .Float("Speed").Bool("Jumped").Float("JumpedVelocity").Bool("Crouch").Bool("WallJump").Int("PowerUp").Bool("BoostJump")
        .State("Player_Idle", null).State("Player_Crouch", null).State("Player_Fall", null)
        .Default("Player_Idle")
        .Transition("Player_Idle", "Player_Crouch", t => t.If("Crouch"))
        .Transition("Player_Crouch", "Player_Idle", t => t.IfNot("Crouch"))
        .Build();

    public static Sprite Picture(string name, Vector2 size)
        => new(name, 0, new PixelRect(0, 0, (int)MathF.Round(size.X * 100f), (int)MathF.Round(size.Y * 100f)), new Vector2(0.5f), 100f, default);

    static AudioSource Sound(GameObject owner, string name)
    {
        var s = owner.AddComponent<AudioSource>();
        s.Clip = new AudioClip(name, new float[4410], 1, 44100);
        return s;
    }

    /// <summary>A static box collider on the ground layer (or <paramref name="layer"/>), centred at <paramref name="centre"/>.</summary>
    public static GameObject Box(string name, Vector2 centre, Vector2 size, int layer = Layers.Ground, string? tag = null, bool trigger = false)
    {
        var o = new GameObject(name) { Layer = layer };
        if (tag != null) o.Tag = tag;
        o.Transform.Position = new Vector3(centre, 0f);
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) rt.Step(dt); }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / dt));

    /// <summary>Holds a key from the next frame on.</summary>
    public void Hold(Microsoft.Xna.Framework.Input.Keys key) => input.KeyDown(input.Frame, key);
    public void Release(Microsoft.Xna.Framework.Input.Keys key) => input.KeyUp(input.Frame, key);
    public void Press(Microsoft.Xna.Framework.Input.Keys key) => input.KeyPress(input.Frame, key);
    public void Tap(float x, float y) => input.Tap(input.Frame, x, y);

    public Vector2 position => player.Transform.Position2;
}
