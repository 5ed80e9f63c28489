using Chunkfall.Engine.Core;
using Chunkfall.Engine.Input;

namespace Chunkfall.Desktop;

/// <summary>Feeds a recorded or hand-written input script (see docs/headless.md) to the runtime's input.</summary>
public static class InputScripts
{
    public static void Attach(Runtime rt, string file) => InputSystem.Of(rt).AddSource(ScriptedInput.FromFile(file).FollowScenes(rt));
}
