using Chunkfall.Engine.Services;
using Chunkfall.Engine.Storage;

namespace Chunkfall.Progress;

/// <summary>
/// The progress record mirrored to a cloud database over its REST interface: one e-mail/password sign-in
/// of the shared game account, then the device's record under its key. Every request runs in the
/// background; its answer is handled on the game thread in a later frame, so a slow or dead service
/// never holds a frame. Failures go to the log only.
/// <para>
/// Pushes wait until the cloud copy has been read and compared with the local one (or found missing):
/// a push before that would go without a token, or, after a failed fetch, would overwrite a cloud record
/// nobody has looked at, such as the 10 levels of a player who just reinstalled. A save made while
/// waiting is not lost: when the cloud turns out to have no record, the live record goes up then; when
/// it has one, the merge decides.
/// </para>
/// </summary>
public sealed class CloudMirror : ICloudSave
{
    public const string signInPath = "identitytoolkit/v3/relyingparty/verifyPassword";

    readonly IHttpClient http;
    readonly string databaseBase;
    readonly string signInBase;

    public CloudMirror(CloudSettings settings, IHttpClient http, string deviceKey)
    {
        this.settings = settings;
        this.http = http;
        this.deviceKey = deviceKey;
        databaseBase = CloudSettings.checkedBase(settings.databaseURL, out string? problem)
            ?? throw new ArgumentException(problem, nameof(settings));
        signInBase = settings.signInURL.Length == 0
            ? new Uri(databaseBase).GetLeftPart(UriPartial.Authority) + "/"
            : CloudSettings.checkedBase(settings.signInURL, out problem) ?? throw new ArgumentException(problem, nameof(settings));
    }

    public CloudSettings settings { get; }

    /// <summary>This device's key in the database (sent escaped as one path segment).</summary>
    public string deviceKey { get; }

    /// <summary>Token of the sign-in; empty until it has succeeded, and for the whole run when it failed.</summary>
    public string idToken { get; private set; } = "";

    /// <summary>The cloud copy has been read and merged (or there was none): pushes may go.</summary>
    public bool compared { get; private set; }

    /// <summary>A save asked for a push before the comparison.</summary>
    bool pushWaiting;

    /// <summary>
    /// The mirror these settings ask for: offline when they name no database, or a usable one cannot be
    /// made of them (the reason is logged).
    /// </summary>
    public static ICloudSave from(CloudSettings settings, IHttpClient http, FileStore files)
    {
        if (!settings.isOnline)
            return NoCloudSave.instance;
        try
        {
            string key = settings.deviceKey.Length > 0 ? settings.deviceKey : DeviceId.ForMachine("Chunkfall", files).Value;
            return new CloudMirror(settings, http, key);
        }
        catch (ArgumentException e)
        {
            SaveSystem.log($"cloud save is off: {e.Message}");
            return NoCloudSave.instance;
        }
    }

    /// <summary>The address of a record: the database base, the key escaped as one path segment, ".json".</summary>
    public string recordURL(string key) => databaseBase + Uri.EscapeDataString(key) + ".json";

    public void SignInUser()
    {
        string body = JsonRecord.Write(new SignInRequest { email = settings.email, password = settings.password });
        http.Post(signInBase + signInPath, new Dictionary<string, string> { ["key"] = settings.AuthKey }, body,
            answer =>
            {
                if (!SaveSystem.uses(this))
                    return;
                SignResponse? response = null;
                try { response = JsonRecord.Read<SignResponse>(answer); }
                catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException) { }
                if (string.IsNullOrEmpty(response?.idToken))
                {
                    SaveSystem.log("failed to log in: the answer holds no idToken");
                    return;
                }
                idToken = response.idToken;
                retrieveFromDataBase();
            },
            error => SaveSystem.log("failed to log in: " + error));
    }

    public void retrieveFromDataBase()
    {
        http.Get(recordURL(deviceKey), auth(),
            answer =>
            {
                // The module may have been set up again since (a new run in the same process): not ours to merge.
                if (!SaveSystem.uses(this))
                    return;
                if (answer.Trim() == "null")
                {
                    // A new device: nothing to merge; the first save with a change creates the record.
                    compared = true;
                    if (pushWaiting)
                        postToDataBase(SaveSystem.playerData);
                    return;
                }
                PlayerData data;
                try { data = SaveSystem.fromJson(answer, change => SaveSystem.log("cloud record: " + change)); }
                catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException or OverflowException)
                {
                    SaveSystem.log("failedToRetrive: " + e.Message);
                    return;
                }
                compared = true;
                SaveSystem.handleCloudSave(data);
            },
            error => SaveSystem.log("failedToRetrive: " + error));
    }

    public void postToDataBase(PlayerData data)
    {
        if (!compared)
        {
            pushWaiting = true;
            return;
        }
        put(deviceKey, SaveSystem.toJson(data));
    }

    /// <summary>Replaces the record under <paramref name="key"/>; the answer is not examined.</summary>
    public void put(string key, string json) => http.Put(recordURL(key), auth(), json, null, null);

    Dictionary<string, string> auth() => new() { ["auth"] = idToken };

    /// <summary>The sign-in body, keys in this order.</summary>
    sealed class SignInRequest
    {
        public string email = "";
        public string password = "";
        public bool returnSecureToken = true;
    }
}
