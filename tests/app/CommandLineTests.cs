/*
 * Starts the game inside the test process with real argument lists, then checks the exit code, the
 * text on standard error and what is left on disk. Each test goes through Launch, which swaps
 * Console.Error for a buffer while GameProgram.Launch runs. The constructor makes a fresh root
 * folder and resets the static game values; Dispose resets them again and deletes the folder. The
 * Data folder is only named, not made, so finding it absent after a refusal shows that the launch
 * stopped early. Console.Error, environment variables and game values belong to the whole process,
 * hence the shared test collection.
 */
using Revude.App;
using Revude.Engine;

namespace Revude.Tests.App;

/// <summary>The game started from its command line in this process, as a player would start it.</summary>
[Collection(Revude.Tests.State.GameStateCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "revude-cli-" + Guid.NewGuid().ToString("N"));
    string Data => Path.Combine(root, "data");
    /// <summary>
    /// A plain file standing where the cases ask for a folder, reached in their arguments as
    /// {root}/afile.
    /// </summary>
    string AFile => Path.Combine(root, "afile");

    public CommandLineTests()
    {
        Directory.CreateDirectory(root);
        File.WriteAllText(AFile, "");
        // Log lines on standard error would mix with the refusals, which are compared as the only
        // text there.
        Log.ToStderr = false;
        VariblesGlobal.ResetToStartValues();
    }

    public void Dispose()
    {
        VariblesGlobal.ResetToStartValues();
        Directory.Delete(root, recursive: true);
    }

    (int Code, string Stderr) Launch(params string[] args)
    {
        // Attribute arguments must be constants, so cases write {root} and it is filled in here.
        // The tuple is evaluated left to right, so the buffer is read only after the game has
        // returned, and the finally block restores the console even when the launch throws.
        var previous = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try { return (GameProgram.Launch(args.Select(a => a.Replace("{root}", root)).ToArray()), err.ToString()); }
        finally { Console.SetError(previous); }
    }

    static string UnusedDisplay()
    {
        // An X server numbered n keeps a socket and a lock file under these names, so a number
        // with neither is taken as free. If 77 has a leftover lock and 78 has nothing, the result
        // is ":78".
        for (int n = 77; ; n++)
            if (!Path.Exists($"/tmp/.X11-unix/X{n}") && !Path.Exists($"/tmp/.X{n}-lock")) return ":" + n;
    }

    string Script(string json)
    {
        // The name is fixed, so a second script in the same test would replace the first.
        var path = Path.Combine(root, "script.json");
        File.WriteAllText(path, json);
        return path;
    }

    // Every refusal is one line, exit code 2, and happens before the data folder is even made.
    [Theory]
    [InlineData("--bogus", "error: unknown option '--bogus' (--help lists the options)")]
    [InlineData("--seed|many", "error: --seed needs a whole number (--help lists the options)")]
    [InlineData("--seed=many", "error: --seed needs a whole number (--help lists the options)")]
    [InlineData("--headless=yes", "error: --headless takes no value (--help lists the options)")]
    [InlineData("--frames=", "error: --frames needs a number of frames (--help lists the options)")]
    [InlineData("--frames|0", "error: --frames 0 shows no frame in a window; leave --frames out to play until the window is closed, or add --headless")]
    [InlineData("--headless|--dump|{root}/afile/out.json", "error: --dump {root}/afile/out.json: '{root}/afile' is a file, not a folder")]
    [InlineData("--headless|--dump|{root}", "error: --dump {root}: is a folder")]
    [InlineData("--screenshot|{root}/shot.jpg", "error: --screenshot {root}/shot.jpg: a screenshot is a PNG; give a file name ending in .png")]
    [InlineData("--headless|--script|{root}/none.json", "error: --script {root}/none.json: cannot be read: Could not find file")]
    [InlineData("--headless|--scene|cellar", "error: --scene 'cellar': no such scene (there are: ")]
    [InlineData("--headless|--remote-config|ftp://example.com/ads.json", "error: --remote-config 'ftp://example.com/ads.json': expects an http or https address")]
    [InlineData("--headless|--data-dir|{root}/afile", "error: --data-dir: data folder '{root}/afile' is a file, not a folder")]
    [InlineData("--headless|--data-dir|{root}/afile/inside", "error: --data-dir: data folder '{root}/afile/inside' cannot be made: '{root}/afile' is a file")]
    [InlineData("--headless|--data-dir|", "error: --data-dir: data folder '' is empty")]
    [InlineData("--headless|--data-dir|/proc/revude", "error: --data-dir: data folder '/proc/revude' cannot be made")]
    public void A_bad_option_is_one_line_and_exit_code_2_before_anything_is_written(string args, string message)
    {
        // Split keeps empty parts: "--headless|--data-dir|" becomes three arguments, the last one
        // empty, which is how the empty folder name is tested.
        var list = args.Split('|').ToList();
        // Cases that bring their own --data-dir never name Data, so the last assertion holds for
        // them as well.
        if (!list.Contains("--data-dir")) list.AddRange(["--data-dir", Data]);

        var (code, stderr) = Launch([.. list]);

        Assert.Equal(2, code);
        // Only the start is compared, because some messages go on with text not fixed here, such
        // as the list of scenes or the system's own error.
        Assert.StartsWith(message.Replace("{root}", root), stderr);
        // An empty output would also split into one piece; the StartsWith check above rules that
        // out.
        Assert.Single(stderr.TrimEnd().Split('\n'));
        Assert.False(Directory.Exists(Data));
    }

    /// <summary>
    /// 1e39 is valid JSON but beyond the largest float, about 3.4e38. The second case depends on
    /// the --frames 100 passed below: a step held for 500 frames cannot fit in that run.
    /// </summary>
    [Theory]
    [InlineData("""[ { "at": 0, "look": [1e39, 0] } ]""", "step 0: look: expects a list of 2 numbers from -10000 to 10000 (pixels)")]
    [InlineData("""[ { "at": 0, "axis": [0, 1], "for": 500 } ]""", "step 0: axis: \"for\" is 500, more than the run's 100 frames")]
    [InlineData("""[ { "at": 0, "set": { "Sensitivity": "fast" } } ]""", "step 0: set: Sensitivity is a float; \"fast\" does not fit")]
    public void A_script_with_values_the_steps_cannot_use_is_refused_before_the_run(string json, string problem)
    {
        var script = Script(json);

        var (code, stderr) = Launch("--headless", "--frames", "100", "--script", script, "--data-dir", Data);

        Assert.Equal(2, code);
        Assert.Equal($"error: {script}: {problem}", stderr.TrimEnd());
        Assert.False(Directory.Exists(Data));
    }

    [Theory]
    [InlineData(null, null, "error: no display: run with --headless, or set DISPLAY")]
    [InlineData("{unused}", null, "error: no display: DISPLAY '{unused}' does not answer; run with --headless, or set DISPLAY")]
    [InlineData(null, "wayland-0", "error: no display: the window needs X11 and only WAYLAND_DISPLAY is set; start XWayland and set DISPLAY, or run with --headless")]
    public void Without_a_display_a_window_is_refused_with_the_games_own_message(string? x11, string? waylandDisplay, string message)
    {
        // A display someone runs on this machine would answer and open the window in the test host.
        var unused = UnusedDisplay();
        // A null stays null here, and setting a variable to null removes it, so those cases run
        // with DISPLAY unset rather than empty.
        x11 = x11?.Replace("{unused}", unused);
        message = message.Replace("{unused}", unused);
        // Both variables are saved before either is changed, so the finally block can put them
        // back for later tests in this process.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", x11);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", waylandDisplay);
        try
        {
            // Leaving out --headless is what sends the launch to look for a display.
            var (code, stderr) = Launch("--frames", "5", "--data-dir", Data);
            Assert.Equal(2, code);
            Assert.Equal(message, stderr.TrimEnd());
            Assert.False(Directory.Exists(Data));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Theory]
    [InlineData("--screenshot|{root}/shot.png", "warning: --screenshot is ignored with --headless: nothing is drawn")]
    [InlineData("--lang|Klingon", "warning: --lang 'Klingon' is not one of English, Russian, German, Turkish, Spanish, Japanese; the texts will be in English")]
    public void A_harmless_mistake_is_a_warning_and_the_run_goes_on(string args, string warning)
    {
        // Warnings are looked for in the captured log, since writing the log to standard error is
        // switched off in the constructor.
        using var log = Log.Capture();
        var (code, _) = Launch(["--headless", "--data-dir", Data, .. args.Split('|')]);

        Assert.Equal(0, code);
        Assert.Contains(warning.Replace("{root}", root), log.Lines);
        // With --headless the screenshot option is dropped, so its file must not appear although
        // the run succeeds.
        Assert.False(File.Exists(Path.Combine(root, "shot.png")));
    }

    [Fact]
    public void A_language_name_matches_whatever_its_case_and_an_option_may_carry_its_value_after_an_equals_sign()
    {
        var dump = Path.Combine(root, "out.json");

        // Both --lang and --dump use the equals form, while --data-dir takes its value as the next
        // argument, so one launch mixes the two styles.
        var (code, _) = Launch("--headless", "--lang=gERMAN", "--data-dir", Data, "--dump=" + dump);

        Assert.Equal(0, code);
        Assert.Equal("German", VariblesGlobalText.CurrentLanguage);
        Assert.True(File.Exists(dump));
    }

    [Fact]
    public void An_unusable_sensitivity_in_the_save_is_left_on_disk_and_play_goes_on()
    {
        var save = Path.Combine(Data, "saves", "save.txt.json");
        // The save has to exist before the launch, so this test makes the data folder itself.
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        // 3e38 still fits in a float, so it is the range of 0.05 to 3 that rejects it, not the
        // number parser.
        const string text = """{"Sensitivity": 3e38, "Level": 1, "Achievement1": 1, "Achievement2": 0, "Achievement3": 0, "Achievement4": 0}""";
        File.WriteAllText(save, text);
        var script = Script("""[ { "at": 5, "look": [200, 40] } ]""");

        using var log = Log.Capture();
        var (code, _) = Launch("--headless", "--scene", "game", "--script", script, "--data-dir", Data);

        Assert.Equal(0, code);
        // The rejected field leaves the value that was there before loading, 0.4.
        Assert.Equal(0.4f, VariblesGlobal.Sensitivity);
        // The whole text is compared, so a run that wrote its own values over the player's save
        // would fail here.
        Assert.Equal(text, File.ReadAllText(save));
        Assert.Contains("warning: save.txt: Sensitivity: '3e38' is outside 0.05 to 3; Sensitivity and the later fields keep their values", log.Lines);
    }
}
