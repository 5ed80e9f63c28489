using Chunkfall.Engine.Core;
using Chunkfall.Engine.Storage;

namespace Chunkfall.Engine.Services;

/// <summary>
/// This installation's unique identifier: a random id made on first use and kept in the data folder, so it
/// stays the same from run to run. It is safe to use verbatim as a URL path segment (letters, digits, '-', '_').
/// A damaged file is replaced by a new id; a folder that cannot be written still gives an id for this run.
/// </summary>
public sealed class DeviceId
{
    public const string FileName = "device-id";

    private DeviceId(string value) { Value = value; }

    public string Value { get; }

    public override string ToString() => Value;

    public static DeviceId Load(string dataFolder) => Load(new FileStore(dataFolder));

    public static DeviceId Load(FileStore store)
    {
        try
        {
            if (store.Exists(FileName))
            {
                string kept = store.ReadAllText(FileName).Trim();
                if (IsValid(kept)) return new DeviceId(kept);
                Log.Warn($"device id file '{FileName}' is damaged; making a new id");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            Log.Warn($"device id cannot be read ({e.Message}); making a new id");
        }

        string made = Guid.NewGuid().ToString("N");
        try { store.WriteAllText(FileName, made); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"device id cannot be stored ({e.Message}); it will change next run");
        }
        return new DeviceId(made);
    }

    /// <summary>Where Linux keeps the machine's identifier, first choice first.</summary>
    public static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    /// <summary>
    /// The device's own identifier, which outlives the app's data folder (a reinstall or a deleted folder
    /// keeps it): derived from the machine id as an HMAC-SHA256 keyed by the machine id over
    /// <paramref name="app"/>, so the machine id itself is never sent anywhere. Where the machine has no
    /// readable id, the random id kept in the data folder stands in.
    /// </summary>
    public static DeviceId ForMachine(string app, FileStore fallback, IEnumerable<string>? machineIdFiles = null)
    {
        foreach (string file in machineIdFiles ?? MachineIdFiles)
        {
            try
            {
                if (!File.Exists(file)) continue;
                string machine = File.ReadAllText(file).Trim();
                if (machine.Length != 32 || !machine.All(char.IsAsciiHexDigit)) continue;
                byte[] mac = System.Security.Cryptography.HMACSHA256.HashData(Convert.FromHexString(machine), System.Text.Encoding.UTF8.GetBytes(app));
                return new DeviceId(Convert.ToHexString(mac, 0, 16).ToLowerInvariant());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return Load(fallback);
    }

    /// <summary>8–128 characters of letters, digits, '-' or '_'.</summary>
    public static bool IsValid(string id)
    {
        if (id.Length is < 8 or > 128) return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }
}
