using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Revude.Engine.Navigation;

/// <summary>
/// Baked meshes kept by a hash of exactly what the bake reads (the static collider volumes, the
/// settings and the area), in memory for the process and as files under the data folder, so a
/// chapter bakes once and again only when its colliders change.
/// </summary>
internal static class NavMeshCache
{
    const int KeepFiles = 8;
    // Meshes themselves rather than their files' bytes: the one a world walks costs nothing more
    // here, and each finder gets a twin over the same arrays with search scratch of its own. Only
    // the newest few stay; a file is read back in a few milliseconds.
    const int KeepInMemory = 2;
    static readonly List<(string Key, NavMesh Mesh)> InMemory = new();

    public static string Key(List<NavMeshBuilder.Volume> volumes, NavMeshSettings s, (System.Numerics.Vector2 min, System.Numerics.Vector2 max)? clip)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(volumes)));
        Span<float> extra = [s.CellSize, s.AgentRadius, s.AgentHeight, s.MaxClimb, s.MaxSlope, s.MinRegionArea,
            clip.HasValue ? 1f : 0f, clip?.min.X ?? 0f, clip?.min.Y ?? 0f, clip?.max.X ?? 0f, clip?.max.Y ?? 0f];
        hash.AppendData(MemoryMarshal.AsBytes(extra));
        // A new build of the engine may bake differently.
        hash.AppendData(typeof(NavMesh).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        return Convert.ToHexString(hash.GetHashAndReset())[..32].ToLowerInvariant();
    }

    public static NavMesh? Find(string key, string? folder)
    {
        lock (InMemory)
        {
            int i = InMemory.FindIndex(e => e.Key == key);
            if (i >= 0) return InMemory[i].Mesh.Twin();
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
            InMemory.RemoveAll(e => e.Key == key);
            InMemory.Add((key, mesh));
            if (InMemory.Count > KeepInMemory) InMemory.RemoveAt(0);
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
