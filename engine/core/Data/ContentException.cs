namespace Revude.Engine;

/// <summary>A scene or template file that cannot be used, with where the fault is.</summary>
public sealed class ContentException(string file, string? objectPath, string? field, string problem)
    : Exception(Format(file, objectPath, field, problem))
{
    public string File { get; } = file;
    public string? ObjectPath { get; } = objectPath;
    public string? Field { get; } = field;
    public string Problem { get; } = problem;

    static string Format(string file, string? obj, string? field, string problem)
    {
        var s = file;
        if (!string.IsNullOrEmpty(obj)) s += $": object '{obj}'";
        if (!string.IsNullOrEmpty(field)) s += $": field '{field}'";
        return s + ": " + problem;
    }
}
