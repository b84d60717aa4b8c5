/*
 * Checks that baked navigation meshes are stored and found again, both in the process's memory and
 * as `.nav` files under a world's data folder. Each test loads the same house into a `TestWorld`
 * and reads `LastBakeFromCache` to learn whether the mesh was computed or fetched.
 * `NavMeshCache.Forget` empties the memory side, which outlives a single world, so a test calls it
 * wherever the file alone must answer.
 */
using System.Numerics;
using Revude.Engine.Navigation;
using Revude.Engine.Physics;

namespace Revude.Engine.Tests.Navigation;

public class NavMeshCacheTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so no test starts with a bake another left in
    /// memory; the first `LastBakeFromCache` check relies on that.
    /// </summary>
    public NavMeshCacheTests() => NavMeshCache.Forget();

    /// <summary>
    /// The second route ends 3.2 higher than it starts, so the comparison covers a climb as well as
    /// level ground.
    /// </summary>
    static readonly (Vector3 From, Vector3 To)[] Routes =
    [
        (new(-6f, 0.1f, -4f), new(6f, 0.1f, 4f)),
        (new(-6f, 0.1f, -4f), new(-2f, 3.3f, 2f)),
    ];

    /// <summary>
    /// Gives each route its own corner list, so two meshes can be compared corner by corner with
    /// one `Assert.Equal`.
    /// </summary>
    static List<List<Vector3>> Paths(NavMesh mesh)
    {
        var all = new List<List<Vector3>>();
        foreach (var (from, to) in Routes)
        {
            var corners = new List<Vector3>();
            mesh.FindPath(from, to, corners);
            all.Add(corners);
        }
        return all;
    }

    [Fact]
    public void A_second_world_reads_the_bake_back_from_the_data_folder_and_a_changed_collider_bakes_anew()
    {
        using var t = new TestWorld();
        HouseKit.Load(t.World);
        var baked = t.World.Navigation.Mesh!;
        Assert.False(t.World.Navigation.LastBakeFromCache);
        var files = Directory.GetFiles(Path.Combine(t.Data, "cache", "navigation"), "*.nav");
        Assert.Single(files);

        // A fresh process has only the file.
        NavMeshCache.Forget();
        // The new world keeps the same data folder, which is what lets it find the file.
        t.NewWorld();
        HouseKit.Load(t.World);
        Assert.True(t.World.Navigation.LastBakeFromCache);
        var read = t.World.Navigation.Mesh!;
        Assert.Equal(baked.SpanCount, read.SpanCount);
        Assert.Equal(baked.RectCount, read.RectCount);
        Assert.Equal(Paths(baked), Paths(read));

        // The crate spans heights 0 to 1 and changes what is baked, so the stored mesh no longer
        // fits; the new bake gets a second file beside the first.
        var box = t.World.Create("NewCrate");
        box.Position = new Vector3(0f, 0.5f, 0f);
        box.AddComponent<Collider>().Size = new Vector3(1f, 1f, 1f);
        t.World.Navigation.Bake();
        Assert.False(t.World.Navigation.LastBakeFromCache);
        Assert.Equal(2, Directory.GetFiles(Path.Combine(t.Data, "cache", "navigation"), "*.nav").Length);
    }

    [Fact]
    public void Worlds_that_find_the_same_bake_in_memory_search_it_without_disturbing_each_other()
    {
        using var a = new TestWorld();
        HouseKit.Load(a.World);
        using var b = new TestWorld();
        HouseKit.Load(b.World);
        Assert.True(b.World.Navigation.LastBakeFromCache);
        var first = a.World.Navigation.Mesh!;
        var second = b.World.Navigation.Mesh!;
        Assert.NotSame(first, second);
        // Taken before the threads start, so the reference comes from undisturbed searches.
        var expected = Paths(first);
        // One thread each, searching at once: a search scratch shared between them would mix their paths up.
        Parallel.Invoke(
            () => { for (int i = 0; i < 200; i++) Assert.Equal(expected, Paths(first)); },
            () => { for (int i = 0; i < 200; i++) Assert.Equal(expected, Paths(second)); });
    }

    [Fact]
    public void A_broken_cache_file_is_baked_over()
    {
        using var t = new TestWorld();
        HouseKit.Load(t.World);
        var file = Directory.GetFiles(Path.Combine(t.Data, "cache", "navigation"), "*.nav").Single();
        File.WriteAllBytes(file, [1, 0, 0, 0, 9, 9]);
        // Without this the good mesh in memory would answer and the damaged file would not be
        // read.
        NavMeshCache.Forget();
        t.NewWorld();
        HouseKit.Load(t.World);
        Assert.False(t.World.Navigation.LastBakeFromCache);
        Assert.True(t.World.Navigation.Mesh!.RectCount > 0);
    }

    [Fact]
    public void Copies_of_the_game_storing_the_same_bake_at_once_all_write_it()
    {
        using var t = new TestWorld();
        HouseKit.Load(t.World);
        var folder = Path.Combine(t.Data, "cache", "navigation");
        var mesh = t.World.Navigation.Mesh!;
        // A failed write shows up as a log line, so the log must be captured before the stores
        // begin.
        using var log = Log.Capture();
        // One key means one target file, with up to eight writers on it at a time.
        Parallel.For(0, 64, new ParallelOptions { MaxDegreeOfParallelism = 8 }, _ => NavMeshCache.Store("samekey", mesh, folder));
        Assert.DoesNotContain(log.Lines, l => l.Contains("navigation cache not written"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        // Makes `Find` prove that the file can be read, not just that memory holds the mesh.
        NavMeshCache.Forget();
        Assert.NotNull(NavMeshCache.Find("samekey", folder));
    }
}
