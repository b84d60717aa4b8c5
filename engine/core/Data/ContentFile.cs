namespace Revude.Engine;

/// <summary>Reads scene and template files, turning a file that cannot be read into a content error.</summary>
public static class ContentFile
{
    /// <summary>The file's text; <paramref name="shownName"/> is how errors name it ("scenes/game.json").</summary>
    public static string ReadText(string path, string shownName)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(shownName, null, null, $"cannot be read: {FileErrors.Reason(e)}");
        }
    }
}
