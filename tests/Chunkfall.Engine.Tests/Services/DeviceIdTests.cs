/*
 * These tests check how a device id is obtained, kept and replaced, using temporary folders in
 * place of the real data folder. Load reads the id stored in a folder or makes and stores a new
 * one. ForMachine derives an id from the first usable machine id file and falls back to the stored
 * id when there is none. Stability is tested by asking again with a new instance, since no
 * instance is shared.
 */
using Chunkfall.Engine.Services;
using Chunkfall.Engine.Storage;
using Chunkfall.Engine.Tests.Storage;

namespace Chunkfall.Engine.Tests.Services;

public class DeviceIdTests
{
    [Fact]
    public void The_id_is_made_once_and_read_back_by_later_instances()
    {
        using var dir = new TempFolder();
        var first = DeviceId.Load(dir.Path);
        var again = DeviceId.Load(new FileStore(dir.Path));
        Assert.Equal(first.Value, again.Value);
        Assert.True(DeviceId.IsValid(first.Value));
        Assert.Equal(first.Value, File.ReadAllText(dir.File(DeviceId.FileName)).Trim());

        // A second empty folder must give a different id, which rules out a constant or one
        // derived from the machine.
        using var other = new TempFolder();
        Assert.NotEqual(first.Value, DeviceId.Load(other.Path).Value);
    }

    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("has/a/slash-in-it")]
    [InlineData("spaces are not ok here")]
    public void A_damaged_file_is_replaced_by_a_new_stable_id(string content)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(DeviceId.FileName), content);
        var id = DeviceId.Load(dir.Path);
        Assert.True(DeviceId.IsValid(id.Value));
        Assert.NotEqual(content, id.Value);
        // The second load proves that the replacement was written over the damaged content and not
        // just returned.
        Assert.Equal(id.Value, DeviceId.Load(dir.Path).Value);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_still_gives_an_id()
    {
        using var dir = new TempFolder();
        string blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "x");   // the data folder path is a file: nothing can be stored under it
        var id = DeviceId.Load(blocker);
        Assert.True(DeviceId.IsValid(id.Value));
    }

    [Fact]
    public void The_machine_id_gives_a_per_app_id_that_outlives_the_data_folder_and_hides_the_machine_id()
    {
        using var dir = new TempFolder();
        string machineId = dir.File("machine-id"), broken = dir.File("broken-id");
        File.WriteAllText(machineId, "0123456789abcdef0123456789abcdef\n");
        File.WriteAllText(broken, "not an id");
        using var data = new TempFolder();

        // The unusable file comes first in the list, so the result depends on moving on to the
        // next candidate. The later call with the good file alone must give the same id.
        var id = DeviceId.ForMachine("Chunkfall", new FileStore(data.Path), [broken, machineId]);
        Assert.True(DeviceId.IsValid(id.Value));
        // The machine id is this text twice, so finding either half in the result would fail the
        // check.
        Assert.DoesNotContain("0123456789abcdef", id.Value);
        Assert.False(File.Exists(data.File(DeviceId.FileName)));   // nothing kept in the data folder
        Assert.Equal(id.Value, DeviceId.ForMachine("Chunkfall", new FileStore(data.Path), [machineId]).Value);
        // Same machine, other app name: the name takes part in the result, so two apps cannot
        // match their ids.
        Assert.NotEqual(id.Value, DeviceId.ForMachine("OtherApp", new FileStore(data.Path), [machineId]).Value);

        // No readable machine id: the id kept in the data folder stands in.
        var kept = DeviceId.ForMachine("Chunkfall", new FileStore(data.Path), [broken, dir.File("missing")]);
        Assert.Equal(File.ReadAllText(data.File(DeviceId.FileName)).Trim(), kept.Value);
    }
}
