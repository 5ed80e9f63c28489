using System.Text;
using System.Text.Json;
using Chunkfall.Engine.Storage;

namespace Chunkfall.Progress;

/// <summary>
/// Owns the single live progress record for the whole run, saves it to "savedData.lala" in the data
/// folder when asked and something changed, and hands every such save to the cloud mirror.
/// <para>
/// The module starts itself on first use (normally the main menu's first <see cref="loadPlayer"/>):
/// it sets <see cref="path"/>, starts the cloud sign-in, then loads the record.
/// </para>
/// <para>
/// Progress is never destroyed by a bad file. Writes are atomic (temporary file + rename). Before the
/// save file is replaced, its current content, if it still reads as a record, is kept as
/// "savedData.lala.bak". A save file that cannot be read or parsed is renamed aside
/// ("savedData.lala.corrupt-&lt;UTC time&gt;") so no later save overwrites it, and the record comes from
/// the backup, or is the default record if the backup is unusable too.
/// </para>
/// </summary>
public static partial class SaveSystem
{
    public const string saveFileName = "savedData.lala";
    public const string backupFileName = saveFileName + ".bak";
    const string corruptTag = "corrupt";
    const string appFolderName = "Chunkfall";

    static FileStore? store;
    static ICloudSave cloud = NoCloudSave.instance;
    static bool initialized;
    static PlayerData live = new();
    static PlayerData previous = new();
    static string savePath = "";

    /// <summary>Where failures are reported (never to the player).</summary>
    public static Action<string> log = message => Console.Error.WriteLine(message);

    /// <summary>
    /// Chooses the data folder and the cloud mirror, and makes the module start afresh on its next use.
    /// Without a call, or with null, the user's default data folder and no cloud are used.
    /// </summary>
    public static void configure(FileStore? files, ICloudSave? cloudSave = null)
    {
        store = files;
        cloud = cloudSave ?? NoCloudSave.instance;
        initialized = false;
        live = new PlayerData();
        previous = new PlayerData();
        savePath = "";
    }

    /// <summary>The live record, shared by reference with every screen.</summary>
    public static PlayerData playerData
    {
        get { ensureStarted(); return live; }
        set { ensureStarted(); live = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    /// <summary>An independent copy of the record as last loaded or saved: the reference for change detection.</summary>
    public static PlayerData previousPlayerData
    {
        get { ensureStarted(); return previous; }
        set { ensureStarted(); previous = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    /// <summary>The save file: the data folder followed by "/savedData.lala".</summary>
    public static string path
    {
        get { ensureStarted(); return savePath; }
    }

    /// <summary>
    /// Reads the save file into a new live record, or takes the defaults when there is none. A damaged
    /// file is renamed aside and the last good copy is used instead. Writes no record.
    /// </summary>
    public static void loadPlayer()
    {
        ensureStarted();
        FileStore files = store!;
        PlayerData data = readRecord(files, saveFileName) ?? readRecord(files, backupFileName) ?? new PlayerData();
        live = data;
        previous = DeepCopy(data);
    }

    /// <summary>
    /// Writes the live record to the save file and pushes it to the cloud, but only if it differs from
    /// the copy last loaded or saved. A failed write is logged and leaves the record counted as unsaved,
    /// so the next call tries again.
    /// </summary>
    public static void savePlayer()
    {
        ensureStarted();
        if (!didChangePlayerData(live, previous))
            return;

        FileStore files = store!;
        string json;
        try
        {
            json = toJson(live);
        }
        catch (Exception e)
        {
            // A value the file cannot hold (a lone surrogate set in memory): the last good file stays.
            log($"could not save {savePath}: {e.Message}");
            return;
        }
        keepLastGoodCopy(files);
        try
        {
            files.WriteAllText(saveFileName, json);
        }
        catch (Exception e)
        {
            log($"could not write {savePath}: {e.Message}");
            return;
        }
        previous = DeepCopy(live);
        postToDataBase();
    }

    /// <summary>
    /// Starts over: deletes the save file and its backup (damaged files kept aside stay), loads the
    /// default record and pushes it over the cloud copy.
    /// </summary>
    public static void resetGame()
    {
        ensureStarted();
        FileStore files = store!;
        try
        {
            files.Delete(saveFileName);
            files.Delete(backupFileName);
        }
        catch (Exception e)
        {
            log($"could not delete {savePath}: {e.Message}");
        }
        loadPlayer();
        postToDataBase();
    }

    /// <summary>Pushes the live record to the cloud mirror.</summary>
    public static void postToDataBase()
    {
        ensureStarted();
        try
        {
            cloud.postToDataBase(live);
        }
        catch (Exception e)
        {
            // The mirror is a convenience; whatever goes wrong in it must not stop the game.
            log($"cloud push failed: {e.Message}");
        }
    }

    /// <summary>True when any field differs between the two records; texts are compared by content.</summary>
    public static bool didChangePlayerData(PlayerData obj1, PlayerData obj2)
    {
        if (ReferenceEquals(obj1, obj2))
            return false;
        if (obj1 is null || obj2 is null)
            return true;
        return obj1.unlockedLevels != obj2.unlockedLevels
            || obj1.coins != obj2.coins
            || obj1.gems != obj2.gems
            || obj1.unlockNextLevel != obj2.unlockNextLevel
            || obj1.shipStoreUnlocked != obj2.shipStoreUnlocked
            || obj1.playerLifes != obj2.playerLifes
            || obj1.playerShield != obj2.playerShield
            || obj1.rewind != obj2.rewind
            || obj1.shipLifes != obj2.shipLifes
            || obj1.fireRate != obj2.fireRate
            || obj1.shipShield != obj2.shipShield
            || !string.Equals(obj1.freeGemTime, obj2.freeGemTime, StringComparison.Ordinal)
            || !string.Equals(obj1.freeCoinsTime, obj2.freeCoinsTime, StringComparison.Ordinal);
    }

    /// <summary>An independent copy of a record: later changes to one do not show in the other.</summary>
    public static PlayerData DeepCopy(PlayerData other) => new()
    {
        unlockedLevels = other.unlockedLevels,
        coins = other.coins,
        gems = other.gems,
        unlockNextLevel = other.unlockNextLevel,
        shipStoreUnlocked = other.shipStoreUnlocked,
        playerLifes = other.playerLifes,
        playerShield = other.playerShield,
        rewind = other.rewind,
        shipLifes = other.shipLifes,
        fireRate = other.fireRate,
        shipShield = other.shipShield,
        freeGemTime = other.freeGemTime,
        freeCoinsTime = other.freeCoinsTime,
    };

    /// <summary>The record's JSON form, as written to the save file and exchanged with the cloud.</summary>
    public static string toJson(PlayerData data) => JsonRecord.Write(data);

    /// <summary>
    /// A record read from its JSON form: keys in any order, missing keys keep their defaults, unknown keys
    /// are ignored, and counts outside what the game can produce are brought inside it
    /// (<see cref="RecordBounds.clamp"/>, each reported to <paramref name="note"/>).
    /// Throws <see cref="JsonException"/> when the text is not such a record.
    /// </summary>
    public static PlayerData fromJson(string json, Action<string>? note = null)
    {
        PlayerData data = JsonRecord.Read<PlayerData>(json);
        // A JSON null would leave a field no screen expects to be null.
        data.freeGemTime ??= "";
        data.freeCoinsTime ??= "";
        RecordBounds.clamp(data, note);
        return data;
    }

    static void ensureStarted()
    {
        if (initialized)
            return;
        initialized = true;
        store ??= new FileStore(DataFolder.Resolve(appFolderName));
        savePath = store.PathOf(saveFileName);
        try
        {
            cloud.SignInUser();
        }
        catch (Exception e)
        {
            log($"cloud sign-in failed to start: {e.Message}");
        }
        loadPlayer();
    }

    /// <summary>The record in <paramref name="name"/>; null when it is missing or damaged (a damaged file is renamed aside).</summary>
    static PlayerData? readRecord(FileStore files, string name)
    {
        try
        {
            if (!files.Exists(name))
                return null;
            return fromJson(files.ReadAllText(name), change => log($"save file {name}: {change}"));
        }
        catch (Exception e)
        {
            // Whatever the reader throws, the file is not a record the game can start from.
            string? kept = null;
            try { kept = files.KeepAside(name, corruptTag); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            log($"save file {name} is unreadable ({e.Message})" + (kept != null ? $"; kept as {kept}" : ""));
            return null;
        }
    }

    /// <summary>
    /// Before the save file is replaced: its content becomes the backup if it still reads as a record;
    /// if it has been damaged since it was loaded, it is renamed aside instead of being overwritten.
    /// </summary>
    static void keepLastGoodCopy(FileStore files)
    {
        try
        {
            if (!files.Exists(saveFileName))
                return;
            string text;
            try
            {
                text = files.ReadAllText(saveFileName);
                fromJson(text);
            }
            catch (Exception e) when (e is not (IOException or UnauthorizedAccessException) || files.IsFolder(saveFileName))
            {
                string? kept = files.KeepAside(saveFileName, corruptTag);
                log($"save file {saveFileName} was damaged ({e.Message}); kept as {kept}");
                return;
            }
            files.WriteAllText(backupFileName, text);
        }
        catch (Exception e)
        {
            // The old backup stays; the save itself goes ahead.
            log($"could not back up {saveFileName}: {e.Message}");
        }
    }
}
