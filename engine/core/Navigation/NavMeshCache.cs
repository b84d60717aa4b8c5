using System.Runtime.InteropServices;
using System.IO.Hashing;

namespace Revude.Engine.Navigation;

/// <summary>
/// Baked meshes kept by a hash of exactly what the bake reads (the static collider volumes, the
/// settings and the area), in memory for the process and as files under the data folder, so a
/// chapter bakes once and again only when its colliders change.
/// </summary>
internal static class NavMeshCache
{
    const int KeepFiles = 8;
    // The meshes worlds walk, held weakly rather than as their files' bytes: another world that
    // asks for one gets a twin over the same arrays, with search scratch of its own, and a mesh
    // no world walks any more (a door opened, the map baked again) goes with its megabytes. A
    // file is read back in a few milliseconds.
    static readonly List<(string Key, WeakReference<NavMesh> Mesh)> InMemory = new();

    public static string Key(List<NavMeshBuilder.Volume> volumes, NavMeshSettings s, (System.Numerics.Vector2 min, System.Numerics.Vector2 max)? clip)
    {
        var hash = new XxHash128();
        hash.Append(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(volumes)));
        Span<float> extra = [s.CellSize, s.AgentRadius, s.AgentHeight, s.MaxClimb, s.MaxSlope, s.MinRegionArea,
            clip.HasValue ? 1f : 0f, clip?.min.X ?? 0f, clip?.min.Y ?? 0f, clip?.max.X ?? 0f, clip?.max.Y ?? 0f];
        hash.Append(MemoryMarshal.AsBytes(extra));
        // A new build of the engine may bake differently.
        hash.Append(typeof(NavMesh).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        return Convert.ToHexString(hash.GetCurrentHash()).ToLowerInvariant();
    }

    public static NavMesh? Find(string key, string? folder)
    {
        lock (InMemory)
        {
            foreach (var (k, weak) in InMemory)
                if (k == key && weak.TryGetTarget(out var kept)) return kept.Twin();
        }
        if (folder == null) return null;
        var file = Path.Combine(folder, key + ".nav");
        try
        {
            if (!File.Exists(file)) return null;
            NavMesh mesh;
            // Read straight into the mesh's arrays: the file is megabytes.
            using (var r = new BinaryReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16)))
                mesh = NavMesh.ReadFrom(r);
            Keep(key, mesh);
            return mesh;
        }
        catch (InvalidDataException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static void Store(string key, NavMesh mesh, string? folder)
    {
        Keep(key, mesh);
        if (folder == null) return;
        try
        {
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, key + ".nav");
            // A temporary file of its own: two copies of the game baking the same chapter at once
            // must not write into one and move it away from under each other.
            var temp = $"{file}.{Guid.NewGuid():N}.tmp";
            using (var w = new BinaryWriter(new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))) mesh.WriteTo(w);
            File.Move(temp, file, overwrite: true);
            Prune(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"navigation cache not written: {e.Message}");
        }
    }

    static void Keep(string key, NavMesh mesh)
    {
        lock (InMemory)
        {
            InMemory.RemoveAll(e => e.Key == key || !e.Mesh.TryGetTarget(out _));
            InMemory.Add((key, new WeakReference<NavMesh>(mesh)));
        }
    }

    /// <summary>Drops the copies kept in memory, as a new process starts without them.</summary>
    internal static void Forget()
    {
        lock (InMemory) InMemory.Clear();
    }

    /// <summary>Keeps the newest few files: every changed chapter leaves one behind.</summary>
    static void Prune(string folder)
    {
        var files = new DirectoryInfo(folder).GetFiles("*.nav");
        if (files.Length <= KeepFiles) return;
        foreach (var f in files.OrderByDescending(f => f.LastWriteTimeUtc).Skip(KeepFiles)) f.Delete();
    }
}
