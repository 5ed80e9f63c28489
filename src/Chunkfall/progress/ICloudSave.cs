namespace Chunkfall.Progress;

/// <summary>
/// The cloud mirror of the progress record, as the save module sees it. Answers from the service
/// arrive in later frames on the main thread; a fetched record that wins replaces
/// <see cref="SaveSystem.playerData"/> directly.
/// </summary>
public interface ICloudSave
{
    /// <summary>
    /// Starts the sign-in (and the fetch that follows it). Called once when the save module starts,
    /// before the local record is loaded; must not answer synchronously.
    /// </summary>
    void SignInUser();

    /// <summary>Pushes <paramref name="data"/> over the device's cloud record. Called after every save that wrote the file and after a reset.</summary>
    void postToDataBase(PlayerData data);
}

/// <summary>No cloud: the game works from its local file alone.</summary>
public sealed class NoCloudSave : ICloudSave
{
    public static readonly NoCloudSave instance = new();

    public void SignInUser() { }

    public void postToDataBase(PlayerData data) { }
}
