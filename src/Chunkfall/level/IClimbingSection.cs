namespace Chunkfall.Level;

/// <summary>
/// A chunk that raises its own rows of platforms as the player climbs (the climbing section's template
/// component). The chunk manager raises the first row when the chunk becomes current, starts the section on
/// the player's first landing and moves the chunks above it to the section's top.
/// </summary>
public interface IClimbingSection
{
    /// <summary>Rows are being raised.</summary>
    bool isUpdating { get; set; }
    /// <summary>World height of the highest row of the layout.</summary>
    float topPlatformPosition { get; }
    /// <summary>Raises the next row.</summary>
    void spawnNextPlatform();
}
