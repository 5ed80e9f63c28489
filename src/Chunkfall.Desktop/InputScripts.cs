using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;

namespace Chunkfall.Desktop;

/// <summary>Feeds a recorded or hand-written input script (see docs/headless.md) to the runtime's input.</summary>
public static class InputScripts
{
    /// <summary>Reads the script before anything starts, so a bad one is a one-line message, not a half-started game.</summary>
    public static ScriptedInput Load(string file) => ScriptedInput.FromFile(file);

    public static void Attach(Runtime rt, ScriptedInput script) => InputSystem.Of(rt).AddSource(script.FollowScenes(rt));
}
