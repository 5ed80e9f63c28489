using Chunkfall.Engine.Storage;

namespace Chunkfall.Engine.Tests.Storage;

public class SettingsSaveTests
{
    // Saves reuse one buffer: each file holds exactly the settings of its save, in key order within each kind,
    // also when it is shorter than the save before it.
    [Fact]
    public void Each_save_holds_exactly_its_settings_in_key_order_also_after_a_longer_one()
    {
        using var dir = new TempFolder();
        var settings = new SettingsStore(new FileStore(dir.Path));
        settings.SetInt("zeta", 3);
        settings.SetFloat("musicVol", 0.5f);
        settings.SetString("name", "a rather long player name that makes the file long");
        settings.SetInt("alpha", 1);
        string file = Path.Combine(dir.Path, settings.FileName);
        Assert.Equal("""{"ints":{"alpha":1,"zeta":3},"floats":{"musicVol":0.5},"strings":{"name":"a rather long player name that makes the file long"}}""", File.ReadAllText(file));

        settings.DeleteKey("name");
        settings.SetInt("beta", 2);
        Assert.Equal("""{"ints":{"alpha":1,"beta":2,"zeta":3},"floats":{"musicVol":0.5},"strings":{}}""", File.ReadAllText(file));

        var reloaded = new SettingsStore(new FileStore(dir.Path));
        Assert.Equal(2, reloaded.GetInt("beta"));
        Assert.False(reloaded.HasKey("name"));
    }
}
