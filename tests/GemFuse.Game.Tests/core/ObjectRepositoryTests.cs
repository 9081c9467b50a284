/*
 * Checks that a repository over a resource folder loads on first use and then keeps what it
 * loaded, and that the helper reads the folders of the current host. Each test creates its own
 * host and files assets under folder names, then reads them back; neither the repository nor the
 * helper is handed the host, so it has to exist before the first read.
 */
using Core.ObjectRepository;
using Core.ObjectRepository.Utility;

namespace GemFuse.Game.Tests.Core;

[Collection(CurrentHostCollection.Name)]
public sealed class ObjectRepositoryTests
{
    [Fact]
    public void An_empty_folder_gives_an_empty_loaded_repository()
    {
        using var host = CoreTestHost.Create();
        var repository = new ObjectRepository<Level>("LEVELS");
        Assert.False(repository.IsInitialized);

        // Reading Items is what triggers the load here: the flag is false before it and true after
        // it, with no call to InitializeRepository.
        Assert.Empty(repository.Items);
        Assert.True(repository.IsInitialized);
    }

    [Fact]
    public void Items_hold_the_folders_assets_of_the_type_in_filing_order_and_never_reload()
    {
        using var host = CoreTestHost.Create();
        host.Resources.Add("LEVELS", new Level("Level2"));
        host.Resources.Add("LEVELS", "not a level");
        host.Resources.Add("LEVELS", new Level("Level1Boss"));
        host.Resources.Add("OTHER", new Level("elsewhere"));
        var repository = new ObjectRepository<Level>("LEVELS");

        repository.InitializeRepository();
        // Filed after the load, so its absence from Items shows that the first result is kept. The
        // string is left out by its type, "elsewhere" by its folder.
        host.Resources.Add("LEVELS", new Level("late"));

        Assert.Equal(["Level2", "Level1Boss"], repository.Items.Select(l => l.Name));
    }

    [Fact]
    public void A_missing_path_is_an_argument_error_naming_it()
    {
        var error = Assert.Throws<ArgumentNullException>(() => new ObjectRepository<Level>(null!));
        Assert.Equal("resourcesPath", error.ParamName);
    }

    [Fact]
    public void Loading_from_resources_reads_the_current_host()
    {
        using var host = CoreTestHost.Create();
        host.Resources.Add("LEVELS", new Level("only"));

        Assert.Equal("only", Assert.Single(ObjectHelper.GetAllInstancesFromResources<Level>("LEVELS")).Name);
        Assert.Empty(ObjectHelper.GetAllInstancesFromResources<Level>("missing"));
    }

    private sealed record Level(string Name);
}
