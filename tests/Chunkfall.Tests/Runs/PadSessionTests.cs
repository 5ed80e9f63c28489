using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;
using Chunkfall.Progress;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Chunkfall.Tests.Runs;

/// <summary>
/// The keyboard-only first session played on a pad instead: every key of the script becomes the pad
/// button a pad player uses for it (arrows the d-pad, Space and Enter button A, Esc button B), and no key
/// or pointer reaches the game. It must end on the map with level 2 open and the win paid.
/// </summary>
public sealed class PadSessionTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "cf-pad-" + Guid.NewGuid().ToString("N"));

    public PadSessionTests() => RealGame.StartNewRun();

    public void Dispose()
    {
        Time.TimeScale = 1f;
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A script's keys as pad 0's buttons.</summary>
    private sealed class KeysAsPad(ScriptedInput keys) : IInputSource
    {
        private readonly HashSet<Keys> _held = new();
        private readonly List<InputEvent> _queue = new();

        private static GamepadButtons Button(Keys k) => k switch
        {
            Keys.Left => GamepadButtons.DPadLeft,
            Keys.Right => GamepadButtons.DPadRight,
            Keys.Down => GamepadButtons.DPadDown,
            Keys.Up => GamepadButtons.DPadUp,
            Keys.Space or Keys.Enter => GamepadButtons.A,
            Keys.Escape => GamepadButtons.B,
            _ => throw new InvalidOperationException($"no pad button stands for {k}"),
        };

        public void Collect(InputFeed feed)
        {
            var scratch = new InputFeed();
            keys.Collect(scratch);
            for (int i = 0; i < scratch.EventCount; i++) _queue.Add(scratch.EventAt(i));
            // As with keys, a button changes at most once a frame: a press and release arrive as two frames.
            var changed = new HashSet<Keys>();
            var later = new List<InputEvent>();
            foreach (var e in _queue)
            {
                Assert.True(e.IsKey, "the session is played without the pointer");
                if (!changed.Add(e.Key)) { later.Add(e); continue; }
                if (e.Kind == InputEventKind.KeyDown) _held.Add(e.Key); else _held.Remove(e.Key);
            }
            _queue.Clear();
            _queue.AddRange(later);
            var buttons = GamepadButtons.None;
            foreach (var k in _held) buttons |= Button(k);
            feed.SetGamepad(0, new GamepadState(true, buttons, Vector2.Zero, Vector2.Zero));
        }
    }

    [Fact]
    public void The_first_session_plays_with_a_pad_alone()
    {
        var rt = GameSetup.Create(new GameOptions { DataDir = _data, Audio = false });
        rt.SynchronousLoads = true;
        Rng.Seed(7);
        rt.LoadSceneNow(0);
        var script = ScriptedInput.FromFile(Path.Combine(AppContext.BaseDirectory, "Runs", "session-keys.input")).FollowScenes(rt);
        InputSystem.Of(rt).AddSource(new KeysAsPad(script));
        Display.Of(rt).Set(1280, 720, Display.DesktopDpi);

        var scenes = new List<string> { rt.ActiveScene.Name };
        for (int f = 0; f < 6000 && !(script.Finished && rt.ActiveScene.BuildIndex == 1 && scenes.Count >= 4); f++)
        {
            rt.Step(1f / 60f);
            if (rt.ActiveScene.Name != scenes[^1]) scenes.Add(rt.ActiveScene.Name);
        }
        for (int f = 0; f < 300; f++) rt.Step(1f / 60f);
        Assert.Equal(new[] { "MainMenu", "WorldMap", "Level01", "WorldMap" }, scenes);
        Assert.Equal(2, SaveSystem.playerData.unlockedLevels);
        Assert.Equal(100 + 88, SaveSystem.playerData.coins);
    }
}
