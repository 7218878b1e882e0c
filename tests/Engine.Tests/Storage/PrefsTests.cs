/*
 * Checks the static Prefs class on top of the store: values stay in memory until Save, and a
 * change of data folder saves to the old folder and then loads from the new one. It also defines
 * the collection joined by test classes that redirect the process-wide data folder, which keeps
 * them from running in parallel.
 */
namespace CityCat.Engine.Tests.Storage;

/// <summary>Tests that change the process-wide data folder run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DataFolderCollection
{
    public const string Name = "Data folder";
}

[Collection(DataFolderCollection.Name)]
public sealed class PrefsTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public PrefsTests() => DataPaths.Override(_dir.Path);

    public void Dispose()
    {
        // The first discard leaves the folder switch nothing to save; the second drops anything
        // loaded since, so the next test starts without a store.
        Prefs.DiscardLoaded();
        DataPaths.Override(null);
        Prefs.DiscardLoaded();
        _dir.Dispose();
    }

    [Fact]
    public void Saved_values_are_read_back_after_the_store_is_reloaded()
    {
        Prefs.SetInt("LastCheckpoint", 7);
        Prefs.SetString("playSound", "on");
        Assert.True(Prefs.HasUnsavedChanges);
        Assert.False(File.Exists(Path.Combine(_dir.Path, PrefsStore.FileName)));

        Prefs.Save();
        Assert.False(Prefs.HasUnsavedChanges);
        Prefs.DiscardLoaded();

        Assert.Equal(7, Prefs.GetInt("LastCheckpoint"));
        Assert.Equal("on", Prefs.GetString("playSound"));
        Assert.Equal("", Prefs.GetString("LastCheckpoint"));
    }

    [Fact]
    public void Changing_the_data_folder_saves_the_old_folder_and_loads_the_new_one()
    {
        using var other = new TempFolder();
        Prefs.SetInt("Coins", 5);

        DataPaths.Override(other.Path);
        Assert.Equal(0, Prefs.GetInt("Coins"));
        Assert.Equal(other.Path, DataPaths.Root);

        DataPaths.Override(_dir.Path);
        // Save was never called here, so the 5 can only have been written by the switch to the
        // other folder.
        Assert.Equal(5, Prefs.GetInt("Coins"));
    }
}
