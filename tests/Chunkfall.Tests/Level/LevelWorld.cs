using Chunkfall.Engine.Audio;
using Chunkfall.Engine.CameraRig;
using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Engine.Physics;
using Chunkfall.Engine.Rendering;
using Chunkfall.Engine.Services;
using Chunkfall.Engine.UI;
using Chunkfall.Level;
using Chunkfall.Player;
using Microsoft.Xna.Framework;

namespace Chunkfall.Tests.Level;

/// <summary>
/// What the level-flow test worlds share: a runtime with silent sound, input, physics, the camera rig and
/// recorded analytics on a 1280×720 screen, a level scene, and the objects every level scene has: the main
/// camera, the HUD, the character (its component switched off, so only the fields the level flow reads are in
/// play), "FreeNodes" and the gameplay camera following the character. Frames are 1/16 s.
/// </summary>
abstract class LevelWorld
{
    public const float dt = 1f / 16f;
    public static readonly Vector2 start = new(-6f, 1f);

    public readonly Runtime rt = new();
    public readonly RecordingAnalytics analytics = new();
    public CanvasUI hud = null!;
    public PlayerController character = null!;
    public GameObject player = null!;
    public GameObject freeNodes = null!;
    public VirtualCamera gameplayCamera = null!;
    public Camera camera = null!;

    protected LevelWorld(int buildIndex)
    {
        rt.MakeCurrent();
        rt.Services.Set<IAnalytics>(analytics);
        var audio = AudioSystem.CreateSilent();
        rt.AddSystem(audio);
        rt.Services.Set(audio);
        InputSystem.Of(rt);
        PhysicsWorld.Install(rt);
        CameraBrain.Of(rt);
        Display.Of(rt).Set(1280, 720, 100f);
        CanvasUI.cam = null;
        rt.CreateScene("level", buildIndex);
    }

    /// <summary>The main camera at the start, looking at it from −10.</summary>
    protected void MainCamera()
    {
        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObject.Transform.Position = new Vector3(start, -10f);
        camera = camObject.AddComponent<Camera>();
    }

    /// <summary>The HUD's object, tagged "Canvas".</summary>
    protected GameObject Hud()
    {
        var hudObject = UiObjects.Create("HUD");
        hudObject.Tag = "Canvas";
        hud = hudObject.AddComponent<CanvasUI>();
        return hudObject;
    }

    /// <summary>The character at the start, and "FreeNodes".</summary>
    protected void CharacterAndFreeNodes()
    {
        player = new GameObject("Character") { Tag = "Player", Layer = Layers.Player };
        player.Transform.Position = new Vector3(start, 0f);
        character = player.AddComponent<PlayerController>();
        character.Enabled = false;

        freeNodes = new GameObject("FreeNodes") { Tag = "FreeNodes" };
    }

    /// <summary>A virtual camera following the character inside <paramref name="area"/>, without damping.</summary>
    protected VirtualCamera VCam(string name, int priority, PolygonArea area)
    {
        var o = new GameObject(name);
        var v = o.AddComponent<VirtualCamera>();
        v.Follow = player.Transform;
        v.Priority = priority;
        v.Confiner = area;
        v.Damping = Vector2.Zero;
        return v;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) rt.Step(dt); }
    public void Seconds(float s) => Frames((int)MathF.Round(s / dt));
}
