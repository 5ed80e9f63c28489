using Chunkfall.Engine.Core;

namespace Chunkfall.Progress;

/// <summary>
/// Development helper: <see cref="post"/> puts a test record (the defaults with 6 levels open) under the
/// test record key of the cloud settings, signed in like the game's own requests.
/// </summary>
public class FireBaseController : Behaviour
{
    public const int testLevels = 6;

    /// <summary>Does nothing offline or without a test record key.</summary>
    public void post()
    {
        _ = SaveSystem.playerData;   // starts the module (and its sign-in) if nothing has yet
        if (SaveSystem.cloudMirror is not CloudMirror mirror || mirror.settings.testRecordKey.Length == 0)
            return;
        mirror.put(mirror.settings.testRecordKey, SaveSystem.toJson(new PlayerData { unlockedLevels = testLevels }));
    }
}
