using Chunkfall.Engine.Core;

namespace Chunkfall.Desktop;

public static class InputScripts
{
    public static void Attach(Runtime rt, string file)
    {
        throw new NotSupportedException("input scripts are not wired yet");
    }
}
