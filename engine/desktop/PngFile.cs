// Writes an image as a PNG file. raylib's own export reports success for a file cut short by a
// full disk, so the PNG is encoded in memory and written here, whole or not at all.
using Raylib_cs;
using Revude.Engine;

namespace Revude.Desktop;

public static unsafe class PngFile
{
    /// <summary>Writes the image to <paramref name="path"/>; false, with the reason, when it cannot be written.</summary>
    public static bool TryWrite(Image image, string path, out string? error)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data == null || size <= 0)
        {
            error = "the image could not be encoded as PNG";
            return false;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                f.Write(new ReadOnlySpan<byte>(data, size));
            File.Move(temp, path, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
            error = FileErrors.Reason(e);
            return false;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }
}
