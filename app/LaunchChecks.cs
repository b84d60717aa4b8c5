using Revude.Desktop;
using Revude.Engine;

namespace Revude.App;

/// <summary>
/// What the command line asks for, checked before the game writes its first file: a bad option,
/// script, output path, data folder or missing display ends the start with one line and exit code 2.
/// </summary>
public sealed class LaunchChecks
{
    /// <summary>The first problem that stops the start, as one line (null when the game can start).</summary>
    public string? Error { get; private set; }

    /// <summary>Things that do not stop the start, said once the log is open.</summary>
    public List<string> Warnings { get; } = new();

    public ScriptRunner? Script { get; private set; }

    /// <summary>The data folder, made and known to be writable.</summary>
    public string DataFolder { get; private set; } = "";

    public static LaunchChecks Run(LaunchOptions opts)
    {
        var c = new LaunchChecks();
        c.Error = c.Check(opts);
        return c;
    }

    string? Check(LaunchOptions opts)
    {
        if (!opts.Headless && opts.Frames == 0)
            return "--frames 0 shows no frame in a window; leave --frames out to play until the window is closed, or add --headless";
        if (opts.Scene != null && !SceneManager.Exists(opts.Scene))
            return $"--scene '{opts.Scene}': no such scene (there are: {string.Join(", ", SceneNames())})";
        if (opts.RemoteConfig != null && !(Uri.TryCreate(opts.RemoteConfig, UriKind.Absolute, out var remote) && remote.Scheme is "http" or "https"))
            return $"--remote-config '{opts.RemoteConfig}': expects an http or https address";
        if (opts.Language != null) opts.Language = MatchLanguage(opts.Language);
        if (opts.Headless && opts.Screenshot != null)
        {
            Warnings.Add("--screenshot is ignored with --headless: nothing is drawn");
            opts.Screenshot = null;
        }
        if (opts.Script != null)
        {
            if (Directory.Exists(opts.Script)) return $"--script {opts.Script}: is a folder, not a script file";
            long limit = opts.Frames > 0 ? opts.Frames : ScriptRunner.MaxFrames;
            try { Script = ScriptRunner.FromFile(opts.Script, limit); }
            catch (ScriptException e) { return e.Message; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"--script {opts.Script}: cannot be read: {FileErrors.Reason(e)}"; }
        }
        if (opts.DumpFile != null && OutputFile.Problem(opts.DumpFile) is { } dump) return $"--dump {opts.DumpFile}: {dump}";
        if (opts.Screenshot != null && !opts.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"--screenshot {opts.Screenshot}: a screenshot is a PNG; give a file name ending in .png";
        if (opts.Screenshot != null && OutputFile.Problem(opts.Screenshot) is { } shot) return $"--screenshot {opts.Screenshot}: {shot}";
        if (!opts.Headless && DisplayCheck.Problem() is { } display) return display;
        try
        {
            DataFolder = Engine.DataFolder.Prepare(opts.DataDir ?? Engine.DataFolder.Default());
        }
        catch (DataFolderException e)
        {
            return opts.DataDir != null ? "--data-dir: " + e.Message : e.Message + " (--data-dir DIR picks another folder)";
        }
        return null;
    }

    static IEnumerable<string> SceneNames()
    {
        var folder = Path.Combine(ContentStore.Root, "scenes");
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)! : [];
    }

    // Any name is passed on as the system language (the game shows English for those it has no
    // texts in), but a name that is none of the six is most likely a typing error.
    string MatchLanguage(string name)
    {
        foreach (var known in VariblesGlobalText.LanguageNames)
            if (string.Equals(known, name, StringComparison.OrdinalIgnoreCase)) return known;
        Warnings.Add($"--lang '{name}' is not one of {string.Join(", ", VariblesGlobalText.LanguageNames)}; the texts will be in English");
        return name;
    }
}
