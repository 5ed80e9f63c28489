using Chunkfall.Engine.Storage;

namespace Chunkfall.Progress;

/// <summary>
/// The save drill the reliability tests kill at random moments (--save-drill DIR): it saves a changing
/// record as fast as it can and prints each number once its save has returned.
/// </summary>
public static class SaveDrill
{
    /// <summary>Starts as the game does (unfinished writes of an earlier kill removed), then saves record after record until killed.</summary>
    public static int Run(string folder)
    {
        var files = new FileStore(folder);
        files.RemoveLeftovers();
        SaveSystem.configure(files);
        SaveSystem.loadPlayer();
        while (true)
        {
            var data = SaveSystem.playerData;
            Fill(data.coins + 1, data);
            SaveSystem.savePlayer();
            Console.Out.WriteLine(data.coins);
            Console.Out.Flush();
        }
    }

    /// <summary>The drill's n-th record: every field follows from n, so a record mixed from two saves shows.</summary>
    public static void Fill(int n, PlayerData data)
    {
        data.coins = n;
        data.unlockedLevels = 1 + n % 37;
        data.gems = n % 1000;
        data.playerLifes = 3 + n % 14;
        data.shipShield = n % 7 - 1;
        data.unlockNextLevel = n % 2 == 0;
        data.freeCoinsTime = "drill " + n;
    }
}
