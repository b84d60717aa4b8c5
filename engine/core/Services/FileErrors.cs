namespace Revude.Engine;

/// <summary>Turns a file error into the short reason a one-line message ends with.</summary>
public static class FileErrors
{
    /// <summary>"permission denied", or the system's reason without the path that .NET appends to it.</summary>
    public static string Reason(Exception e)
    {
        if (e is UnauthorizedAccessException) return "permission denied";
        var message = e.Message;
        int cut = message.IndexOf(" : '", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
