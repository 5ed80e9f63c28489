using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Level;
using Chunkfall.Progress;
using Chunkfall.Ship;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Chunkfall.Tests.Ship;

/// <summary>
/// A ship level of the real game (level 13's scene unless told) on a new player's record, at 60 frames a second,
/// with keys held from the test: what the ship-level tests drive. The player has seen the controls tutorial
/// (its pages would hold the level still) unless <c>record</c> clears it.
/// </summary>
sealed class ShipWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    private readonly RealGame _game = new();
    public Runtime Rt => _game.Rt;
    public ScriptedInput Input => _game.Input;
    public MainShipController Ship { get; }
    public SceneManager2 Flow { get; }
    public CanvasUI Hud { get; }

    public ShipWorld(int scene = 14, Action<PlayerData>? record = null)
    {
        Engine.Storage.Prefs.SetInt(SceneManager2.tutorialKey, 1);
        record?.Invoke(SaveSystem.playerData);
        Rt.LoadSceneNow(scene);
        Ship = Rt.FindWithTag("Player")!.GetComponent<MainShipController>()!;
        Flow = Rt.FindWithTag("SceneManager")!.GetComponent<SceneManager2>()!;
        Hud = Rt.FindWithTag("Canvas")!.GetComponent<CanvasUI>()!;
        Frames(1);
    }

    public void Dispose() => _game.Dispose();

    public void Frames(int n) { for (int i = 0; i < n; i++) Rt.Step(Dt); }
    public void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    public void Hold(Keys key) => Input.KeyDown(Input.Frame, key);
    public void Release(Keys key) => Input.KeyUp(Input.Frame, key);

    /// <summary>A copy of a ship-level template, started at a world point.</summary>
    public GameObject Spawn(string template, Vector2 at, Action<GameObject>? before = null)
    {
        var o = GameObject.InstantiateInactive(Rt.Resources.Load(template)!, Rt.FindWithTag("FreeNodes")!.Transform);
        o.Transform.Position = new Vector3(at, 0f);
        before?.Invoke(o);
        o.SetActive(true);
        return o;
    }

    public static Engine.Rendering.WorldRect View => CanvasUI.bounds;
}
