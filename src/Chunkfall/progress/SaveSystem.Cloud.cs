namespace Chunkfall.Progress;

// The cloud side of the save module: its settings and the start-up merge.
public static partial class SaveSystem
{
    static CloudMirror? mirror => cloud as CloudMirror;

    /// <summary>The mirror in use when the game is online; null offline.</summary>
    public static CloudMirror? cloudMirror { get { ensureStarted(); return mirror; } }

    /// <summary>Base URL of the cloud database; empty when the game plays offline.</summary>
    public static string databaseURL => mirror?.settings.databaseURL ?? "";
    public static string AuthKey => mirror?.settings.AuthKey ?? "";
    public static string email => mirror?.settings.email ?? "";
    public static string password => mirror?.settings.password ?? "";
    /// <summary>The sign-in token; empty until the sign-in has succeeded.</summary>
    public static string idToken => mirror?.idToken ?? "";

    /// <summary>True while the module works with <paramref name="mirror"/>: answers for a replaced one are dropped.</summary>
    internal static bool uses(ICloudSave mirror) => ReferenceEquals(cloud, mirror);

    /// <summary>Signs in to the cloud; the fetch and merge follow in later frames.</summary>
    public static void SignInUser()
    {
        ensureStarted();
        cloud.SignInUser();
    }

    /// <summary>Fetches this device's cloud record and merges it (<see cref="handleCloudSave"/>).</summary>
    public static void retrieveFromDataBase()
    {
        ensureStarted();
        mirror?.retrieveFromDataBase();
    }

    /// <summary>
    /// Merges a fetched cloud record by levels alone: when the local record has as many levels open or more,
    /// it is pushed over the cloud copy; otherwise the cloud copy becomes the live record (coins, gems and
    /// upgrades included). <see cref="previousPlayerData"/> stays as it was, so the next save writes the
    /// fetched record to the file.
    /// </summary>
    public static void handleCloudSave(PlayerData data)
    {
        ensureStarted();
        if (live.unlockedLevels >= data.unlockedLevels)
        {
            postToDataBase();
            return;
        }
        live = data;
        log("did update from cloud save");
    }
}
