/*
 * Checks how DataFolder picks the folder for the user's data and how it makes that folder ready.
 * Resolve gets a lookup for environment variables, so its cases run without touching the real
 * environment. Prepare works on the real disk, so each test gets a fresh folder under the
 * temporary path, made in the constructor and deleted in Dispose.
 */
namespace Revude.Engine.Tests.Services;

public sealed class DataFolderTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "revude-datafolder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("linux", "/x/data", "/home/ann", null, "/x/data/Revude")]
    [InlineData("linux", "relative/data", "/home/ann", null, "/home/ann/.local/share/Revude")]
    [InlineData("linux", null, null, "/home/from-passwd", "/home/from-passwd/.local/share/Revude")]
    [InlineData("mac", null, "/Users/ann", null, "/Users/ann/Library/Application Support/Revude")]
    public void The_folder_is_the_users_own(string os, string? xdg, string? home, string? system, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // An absolute XDG_DATA_HOME wins, a relative one is passed over for HOME, and the system's
        // own answer counts when both are null.
        Assert.Equal(expected, DataFolder.Resolve(k => env.GetValueOrDefault(k), false, os == "mac", system));
    }

    [Fact]
    public void Without_a_home_there_is_no_folder_and_never_a_shared_temporary_one()
    {
        // The empty system home counts as none, so Resolve throws instead of building a path from
        // "".
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(_ => null, false, false, ""));
        Assert.Equal("cannot find the user's data folder: neither XDG_DATA_HOME nor HOME is set", e.Message);
    }

    [Fact]
    public void Prepare_makes_the_folder_and_its_parents()
    {
        var folder = Path.Combine(root, "a", "b", "Revude");
        Assert.Equal(folder, DataFolder.Prepare(folder));
        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Theory]
    [InlineData("file", "data folder '{root}/file' is a file, not a folder")]
    [InlineData("file/inside", "data folder '{root}/file/inside' cannot be made: '{root}/file' is a file")]
    [InlineData("", "data folder '' is empty")]
    [InlineData("/proc/revude-data", "data folder '/proc/revude-data' cannot be made")]
    public void A_folder_that_cannot_hold_the_data_is_refused_in_one_line(string folder, string message)
    {
        File.WriteAllText(Path.Combine(root, "file"), "");
        // The empty name must reach Prepare as it is: Path.Combine(root, "") would give root, a
        // folder that exists.
        var path = folder.Length == 0 || Path.IsPathRooted(folder) ? folder : Path.Combine(root, folder);

        var e = Assert.Throws<DataFolderException>(() => DataFolder.Prepare(path));

        // Only the start is compared, so more text may follow on the same line.
        Assert.StartsWith(message.Replace("{root}", root), e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
