namespace Revude.Engine;

/// <summary>
/// A file the game cannot read is kept for whoever wants to look at it (or mend it by hand) under
/// "NAME.broken" beside it. An earlier broken copy is never replaced: the next one gets a number
/// (".broken.2", ...).
/// </summary>
public static class BrokenFile
{
    /// <summary>Moves the file aside and says where it went; IO and permission errors reach the caller.</summary>
    public static string MoveAside(string path)
    {
        var broken = path + ".broken";
        for (int n = 2; File.Exists(broken) || Directory.Exists(broken); n++) broken = $"{path}.broken.{n}";
        File.Move(path, broken, overwrite: false);
        return broken;
    }
}
