using System.Collections.Concurrent;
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
    static readonly ConcurrentDictionary<string, byte[]> InMemory = new(StringComparer.Ordinal);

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
        if (InMemory.TryGetValue(key, out var bytes)) return Read(bytes);
        if (folder == null) return null;
        var file = Path.Combine(folder, key + ".nav");
        try
        {
            if (!File.Exists(file)) return null;
            bytes = File.ReadAllBytes(file);
            var mesh = Read(bytes);
            if (mesh != null) InMemory[key] = bytes;
            return mesh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static void Store(string key, NavMesh mesh, string? folder)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true)) mesh.WriteTo(w);
        var bytes = ms.ToArray();
        InMemory[key] = bytes;
        if (folder == null) return;
        try
        {
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, key + ".nav");
            // A temporary file of its own: two copies of the game baking the same chapter at once
            // must not write into one and move it away from under each other.
            var temp = $"{file}.{Guid.NewGuid():N}.tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, file, overwrite: true);
            Prune(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"navigation cache not written: {e.Message}");
        }
    }

    /// <summary>Drops the copies kept in memory, as a new process starts without them.</summary>
    internal static void Forget() => InMemory.Clear();

    static NavMesh? Read(byte[] bytes)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, writable: false));
            return NavMesh.ReadFrom(r);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>Keeps the newest few files: every changed chapter leaves one behind.</summary>
    static void Prune(string folder)
    {
        var files = new DirectoryInfo(folder).GetFiles("*.nav");
        if (files.Length <= KeepFiles) return;
        foreach (var f in files.OrderByDescending(f => f.LastWriteTimeUtc).Skip(KeepFiles)) f.Delete();
    }
}
